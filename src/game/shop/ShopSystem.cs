using Fourfold.Engine;

namespace Fourfold.Game;

public class ShopSystem : Behaviour
{
    public GameObject? overlayPanel;
    public static ShopSystem? _instance;

    static ShopSystem() => World.RegisterStaticReset(() => _instance = null);

    protected override void Awake() => _instance = this;

    public void ShowOverlap()
    {
        if (overlayPanel.IsAlive()) overlayPanel.SetActive(true);
    }
}
