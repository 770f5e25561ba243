using Vantric.Shell;

namespace Vantric.Pages;

/// <summary>A page that can say what it is doing, for tests that drive the real window (<c>--shot-dir</c>).</summary>
public interface IDescribesState
{
    string DescribeState();
}

/// <summary>The game's state in one line: the page shown and what it says of itself; a level's page says whether it is won.</summary>
public static class StateText
{
    public static string Describe()
    {
        if (!Game.HasInstance || Game.Instance.PageManager?.CurrentPage is not { } page) return "page=none";
        var text = "page=" + page.PageName;
        var focused = page.Engine.Keyboard.Focused;
        if (focused is Vantric.Engine.Component c) text += " focus=" + c.Node.Name;
        if (Game.Instance.PopupManager?.OpenPopups.Any() == true) text += " popup=open";
        if (page is IDescribesState d) text += " " + d.DescribeState();
        // The menu takes a tap on Play once the button has faded in.
        if (page is MenuPage menu) text += $" play={(menu.PlayButton is { } play && play.Node.ActiveInHierarchy && play.Group.Alpha >= 0.99f ? 1 : 0)}";
        if (page is GamePage game && game.PlayArea is { } area)
            text += $" loaded={(area.Loaded ? 1 : 0)} won={(area.Completed ? 1 : 0)} placed={area.Blocks.Count(b => b.Placed && b.OnBoard)}";
        return text;
    }
}
