namespace Fourfold.Window.Tests.Game;

/// <summary>The question on personalised ads in the real window: asked on the first start, once.</summary>
[Collection(WindowCollection.Name)]
public sealed class ConsentWindowTests(WindowFixture fx)
{
    private const string Panel = GameSession.Screen + "ConsentPanel/Card/";

    [Fact]
    public void The_first_start_asks_about_personalised_ads_before_play_and_never_again()
    {
        var content = GameSession.CopyContent(fx);
        using var s = GameSession.StartUnasked(fx, content, "consent");

        var asked = s.WaitLayout(x => x.Scene == "Tutorial1" && x.HasButton(Panel + "Allow") && x.HasButton(Panel + "Refuse"), "the question", 30000);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        _ = s.Shot("asked");

        // The question lies over the level screen: a press on TAP TO START below it is taken by its dimmer, so the
        // start control is still there once the answer (pressed after it) has been handled.
        var hint = asked.Elements[GameSession.Screen + "Overlay/Hint#image"];
        s.App.Click(hint.Centre.X, hint.Centre.Y);
        s.ClickButton(Panel + "Refuse");
        s.WaitLayout(x => !x.HasButton(Panel + "Refuse"), "the question gone after the answer", 5000);
        Assert.True(s.Layout.HasButton(GameSession.Screen + "Overlay"), "play started under the question");
        Assert.Equal(0, s.Count("click " + GameSession.Screen + "Overlay"));
        Assert.Equal(0L, SavedStores.Preferences(s.Data).GetValueOrDefault("CONSENT_PERSONALISED_ADS"));

        s.Restart();
        var again = s.WaitLayout(x => x.Scene == "Tutorial1" && x.HasButton(GameSession.Screen + "Overlay"), "the first tutorial again", 30000);
        Assert.False(again.HasButton(Panel + "Refuse"), "asked a second time");
    }
}
