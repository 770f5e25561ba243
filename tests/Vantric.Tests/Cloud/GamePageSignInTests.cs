/*
 * Solves a level through the game page and moves on, checking that the sign-in question appears
 * with the tenth win and not with the ninth.
 */
using Vantric.Content;
using Vantric.Popups;
using Vantric.Tests.Pages.GamePageTests;

namespace Vantric.Tests.Cloud;

/// <summary>Moving on from a solved level offers the sign-in for achievements when it is due.</summary>
public sealed class GamePageSignInTests
{
    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    public void Next_after_the_tenth_win_asks_to_sign_in_above_the_next_level(int earlier, bool asked)
    {
        using var f = new GamePageFixture();
        AchievementUtil.HasUnlockedAchievement = false;
        var bent = f.Packs.GetPackByID("Bent")!;
        // Earlier wins go to another pack, so the count must run across packs: 9 here plus the
        // solved Snack level make 10.
        for (int i = 0; i < earlier; i++) bent.SetLevelComplete(i, 10_000);
        var page = f.Open("Snack", 2, enablePreLevelDialog: false);
        f.Solve();
        page.OnNext(false);
        f.Host.Step(2);

        var top = f.Game.PopupManager!.TopPopup;
        if (asked) Assert.Equal(Vantric.Shell.Game.ACHIEVEMENT_SIGN_IN_TITLE, Assert.IsType<PopupContentYesOrNo>(top!.Content).Title!.Text);
        else Assert.Null(top);
        // The next level opens in both cases; the question does not hold it back.
        Assert.Equal(3, f.Packs.CurrentLevel!.Index);
    }
}
