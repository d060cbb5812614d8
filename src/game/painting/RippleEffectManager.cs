using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Runs every fill ripple of the game on one shared clock: each interval it shows the next frame texture of
/// every running ripple, reports the second half to an optional mixing callback and completes a ripple at its
/// last frame. One manager serves the whole run; later copies remove themselves.
/// </summary>
public sealed class RippleEffectManager : Behaviour
{
    private int halfEffect;
    public static RippleEffectManager? _instance;
    [Authored] private Texture[] waterEffect = Array.Empty<Texture>();
    [Authored] private Texture? empty;
    private readonly List<Data> datas = new();
    public float timer;
    public float timeDelayTextureChange = 0.1f;

    static RippleEffectManager() => World.RegisterStaticReset(() => _instance = null);

    /// <summary>One running ripple.</summary>
    public sealed class Data
    {
        public Material mat;
        public int index;
        public EventCompleted? completedScipt;
        public ColorMixingEvent? mixing;

        public Data(Material mat, EventCompleted? completedScipt)
        {
            this.mat = mat;
            this.completedScipt = completedScipt;
        }

        public Data(Material mat, EventCompleted? completedScipt, ColorMixingEvent? mixing) : this(mat, completedScipt) => this.mixing = mixing;
    }

    /// <summary>The ripple frames in playing order.</summary>
    [NotAuthored] public Texture[] WaterEffect { get => waterEffect; set => waterEffect = value ?? Array.Empty<Texture>(); }

    /// <summary>The texture a cleared area shows.</summary>
    [NotAuthored] public Texture? Empty { get => empty; set => empty = value; }

    /// <summary>Ripples running now, in the order they were added.</summary>
    public IReadOnlyList<Data> Running => datas;

    public int HalfEffect => halfEffect;

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            GameObject.KeepAcrossLoads(GameObject);
        }
        else if (_instance != this)
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start() => halfEffect = waterEffect.Length / 2;

    public void AddRippleToObject(Material material, EventCompleted? completedScipt) => Add(new Data(material, completedScipt));

    public void AddRippleToObject(Material material, EventCompleted? completedScipt, ColorMixingEvent? mixing) => Add(new Data(material, completedScipt, mixing));

    private void Add(Data data)
    {
        foreach (var d in datas) if (ReferenceEquals(d.mat, data.mat)) return;
        datas.Add(data);
    }

    /// <summary>The colour layer (first material) of <paramref name="render"/> shows the empty texture; a running ripple goes on.</summary>
    public void ClearRipple(MeshRenderer render)
    {
        if (render.Materials.Count > 0) render.Materials[0].SetTexture("_MainTex", empty);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < timeDelayTextureChange) return;
        timer = 0f;
        if (datas.Count == 0) return;
        var frames = waterEffect.Length;
        foreach (var d in datas.ToArray())
        {
            // The area that asked for this ripple went with its scene: nobody draws the material any more.
            if (d.completedScipt?.Target is Component owner && !owner.IsAlive())
            {
                datas.Remove(d);
                continue;
            }
            if (d.index < frames) d.mat.SetTexture("_MainTex", waterEffect[d.index]);
            d.index++;
            if (d.index - halfEffect >= 0 && d.mixing is { } mixing && frames > halfEffect)
                Raise(() => mixing((d.index - halfEffect) / (float)(frames - halfEffect)));
            if (d.index >= frames)
            {
                if (d.completedScipt is { } done) Raise(() => done(null));
                datas.Remove(d);
            }
        }
    }

    // One failing callback must not stall the ripples of every other area.
    private static void Raise(Action callback)
    {
        try { callback(); }
        catch (Exception e) { World.Current.ReportError("A ripple callback threw: " + e.Message, e); }
    }
}
