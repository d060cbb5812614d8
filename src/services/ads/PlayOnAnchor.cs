/*
 * Finds its rectangle and parent canvas in Awake and tries to link the logo in Start. If that does
 * not succeed, it waits on the audio-logo SDK's initialization callback and links then. Being
 * disabled takes the callback off again.
 */
using Fourfold.Engine;
using Fourfold.Sdk.AudioLogo;

namespace Corvane;

/// <summary>Marks the UI rectangle the audio-logo goes on; links it once the audio-logo SDK is ready, then removes itself.</summary>
public sealed class PlayOnAnchor : Behaviour
{
    [Authored] private LogoAnchor _anchor = LogoAnchor.TopLeft;
    private UiRect? _rt;
    private Canvas? _canvas;

    public LogoAnchor Anchor { get => _anchor; set => _anchor = value; }

    protected override void Awake()
    {
        _rt = GetComponent<UiRect>();
        _canvas = GameObject.GetComponentInParent<Canvas>();
        if (_canvas is null) Debug.LogError("[TESSALY] PlayOnAnchor must be a descendant of Canvas!");
    }

    protected override void Start()
    {
        // True means the logo is linked and the component has done its work; otherwise the link is
        // put off until the SDK is initialized.
        if (AdsManager.LinkLogoToRectTransform(_anchor, _rt, _canvas))
        {
            GameObject.Destroy(this);
            return;
        }
        var finished = AudioLogoSdk.OnInitializationFinished;
        // Removing before adding keeps a single registration.
        finished.Remove(LinkLogoToRectTransform);
        finished.Add(LinkLogoToRectTransform);
        AudioLogoSdk.OnInitializationFinished = finished;
    }

    protected override void OnDisable()
    {
        var finished = AudioLogoSdk.OnInitializationFinished;
        finished.Remove(LinkLogoToRectTransform);
        AudioLogoSdk.OnInitializationFinished = finished;
    }

    public void LinkLogoToRectTransform()
    {
        AdsManager.LinkLogoToRectTransform(_anchor, _rt, _canvas);
        // The deferred attempt is the last one: the component goes whatever the link call
        // returned.
        GameObject.Destroy(this);
    }
}
