using Vantric.Content;
using Vantric.Engine.Storage;
using Vantric.Tests.Engine;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Hints;

/// <summary>The hint balance: spending, granting, the claimable counter and what is saved when.</summary>
public class HintManagerTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _record = [];
    private readonly HintManager _hints;

    public HintManagerTests()
    {
        _hints = new HintManager(Store(), () => _record.Add($"save {_hints!.Hints} claimable {_hints.ClaimableHints}"));
        _hints.OnHintBalanceChanged += balance => _record.Add($"changed {balance}");
    }

    public void Dispose() => _dir.Dispose();

    // A fresh store over the same folder reads what the last flush wrote, as the next start would.
    private SettingsStore Store() => new(new DataFolder(_dir.Path));

    [Fact]
    public void TheLastHintTurnsAvailabilityOffAndTheListenersSeeZero()
    {
        _hints.Hints = 1;
        Assert.True(_hints.HintAvailable);

        _hints.UseHint();

        Assert.Equal(0, _hints.Hints);
        Assert.False(_hints.HintAvailable);
        Assert.Equal(["changed 0", "save 0 claimable 0"], _record);
    }

    [Fact]
    public void SettingTheBalanceDirectlyNeitherNotifiesNorSaves()
    {
        _hints.Hints = 7;

        Assert.Equal(7, _hints.Hints);
        Assert.Empty(_record);
    }

    [Theory]
    [InlineData(0, "UseHint", 0)]   // spending with nothing left stays at 0
    [InlineData(-5, "UseHint", 0)]
    [InlineData(-5, "AddHints", 2)] // a negative balance counts as 0 before a grant
    [InlineData(4, "AddHints", 6)]
    public void TheBalanceNeverGoesBelowZero(int start, string operation, int expected)
    {
        _hints.Hints = start;
        if (start < 0) Assert.False(_hints.HintAvailable);

        if (operation == "UseHint") _hints.UseHint();
        else _hints.AddHints(2);

        Assert.Equal(expected, _hints.Hints);
        Assert.Equal([$"changed {expected}", $"save {expected} claimable 0"], _record);
    }

    [Fact]
    public void TwoRewardsBeforeClaimingAreStoredAtOnceAndOneClaimAddsBoth()
    {
        _hints.Hints = 3;
        _hints.AddClaimableHints(1);
        _hints.AddClaimableHints(1);

        Assert.Equal(2, _hints.ClaimableHints);
        Assert.Equal(2, Store().GetInt(HintManager.ClaimableHintsKey));
        Assert.Empty(_record); // rewards wait for the claim

        _hints.ClaimHints();

        Assert.Equal(5, _hints.Hints);
        Assert.Equal(0, _hints.ClaimableHints);
        Assert.Equal(0, Store().GetInt(HintManager.ClaimableHintsKey));
        // The balance is saved while the counter still holds the hints, so none can be lost in between.
        Assert.Equal(["changed 5", "save 5 claimable 2"], _record);
    }

    [Fact]
    public void AClaimWithNothingClaimableChangesNothing()
    {
        _hints.Hints = 3;

        _hints.ClaimHints();

        Assert.Equal(3, _hints.Hints);
        Assert.Empty(_record);
    }

    [Fact]
    public void GrantsNeverTakeHintsAway()
    {
        _hints.Hints = 3;

        Assert.Throws<ArgumentOutOfRangeException>(() => _hints.AddHints(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _hints.AddClaimableHints(-1));

        Assert.Equal(3, _hints.Hints);
        Assert.Equal(0, _hints.ClaimableHints);
        Assert.Empty(_record);
    }
}

/// <summary>The hint balance of the whole game across restarts.</summary>
public class HintRestartTests : IDisposable
{
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void ARewardNotClaimedBeforeTheAppClosesIsAddedAtTheNextStart()
    {
        using (var first = new GameHost(dataDirectory: _data.Path))
        {
            var hints = first.Game.HintManager;
            hints.UseHint(); // 3 → 2, saved
            hints.AddClaimableHints(1);
            // The app closes with the "Claim" popup still open.
        }

        using (var second = new GameHost(dataDirectory: _data.Path))
        {
            Assert.Equal(3, second.Game.HintManager.Hints);
            Assert.Equal(0, second.Game.HintManager.ClaimableHints);
        }

        // The claim at start-up was saved, and it is not granted twice.
        using var third = new GameHost(dataDirectory: _data.Path);
        Assert.Equal(3, third.Game.HintManager.Hints);
    }

    [Fact]
    public void SpendingAHintInTheGameWritesTheSavedGame()
    {
        using (var first = new GameHost(dataDirectory: _data.Path))
        {
            first.Game.HintManager.UseHint();
            first.Game.HintManager.UseHint();
        }

        using var second = new GameHost(dataDirectory: _data.Path);
        Assert.Equal(second.Game.DefaultHints - 2, second.Game.HintManager.Hints);
    }
}
