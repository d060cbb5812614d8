using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The level screen's control that opens the level map; tutorials have no map to show.</summary>
public sealed class LevelMapButton : Behaviour
{
    protected override void Start()
    {
        if (CustomSceneManager._instance.IsAlive() && CustomSceneManager._instance.IsTutorialLevel()) GameObject.SetActive(false);
    }

    public void OpenMap() => LevelMap.Open();
}
