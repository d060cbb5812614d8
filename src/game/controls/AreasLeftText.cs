using System.Globalization;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The count of areas still to paint, under the level's progress bar; empty once none is left.</summary>
public sealed class AreasLeftText : Behaviour
{
    public UiText? text;

    /// <summary>The areas of the level's rule records not yet painted.</summary>
    public static int AreasLeft(SelectionManager rules) => rules.checkings.Count(r => !r.isDone);

    public static string Caption(int left) => left switch
    {
        0 => "",
        1 => "1 area left",
        _ => left.ToString(CultureInfo.InvariantCulture) + " areas left",
    };

    protected override void Update()
    {
        if (text is null) return;
        var rules = SelectionManager._instance;
        var caption = rules.IsAlive() && !rules.isCompleted ? Caption(AreasLeft(rules)) : "";
        if (text.Text != caption) text.Text = caption;
    }
}
