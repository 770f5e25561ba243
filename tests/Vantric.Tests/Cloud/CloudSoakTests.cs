using Vantric.Platform.Cloud;
using Vantric.Tests.Engine;
using Xunit.Abstractions;

namespace Vantric.Tests.Cloud;

/// <summary>
/// Two computers (two game processes with their own data folders) on one cloud folder that comes
/// and goes (a drive unmounted and mounted again), winning levels in random order, one of them now
/// and then killed in the middle of its writes. Nothing either ever saved may be lost.
/// </summary>
public sealed class CloudSoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _root = new();

    public void Dispose() => _root.Dispose();

    // Packs and their level counts.
    internal static readonly (string Pack, int Levels)[] PACKS = [("Snack", 20), ("Bent", 30)];

    [Fact]
    public void Two_computers_on_a_folder_that_comes_and_goes_lose_no_level_and_no_better_time()
    {
        const int ROUNDS = 60;
        var random = new Random(2027);
        string share = Path.Combine(_root.Path, "share"), away = share + ".away";
        Directory.CreateDirectory(share);
        using var a = new SoakComputer("a", Path.Combine(_root.Path, "a"), share);
        using var b = new SoakComputer("b", Path.Combine(_root.Path, "b"), share);
        SoakComputer[] computers = [a, b];
        a.Start();
        b.Start();
        var ledger = new SoakLedger();
        int kills = 0, outages = 0;

        for (int round = 0; round < ROUNDS; round++)
        {
            if (random.NextDouble() < 0.15)
            {
                // The folder goes away, or comes back.
                if (Directory.Exists(share)) { Directory.Move(share, away); outages++; }
                else Directory.Move(away, share);
            }
            if (computers[random.Next(2)].WinRandomLevel(random, ledger, killChance: 0.12)) kills++;
        }

        if (!Directory.Exists(share)) Directory.Move(away, share);
        for (int pass = 0; pass < 2; pass++)
            foreach (var computer in computers) computer.Send("sync");
        foreach (var computer in computers) computer.Quit();

        var lost = ledger.Lost("a", p => SoakLedger.LevelsOf(a.Saved(), p))
            .Concat(ledger.Lost("b", p => SoakLedger.LevelsOf(b.Saved(), p)))
            .Concat(ledger.Lost("the folder", p => SoakLedger.LevelsOf(new CloudFolder(share), p))).ToList();
        output.WriteLine($"{ROUNDS} rounds, {kills} kills, {outages} outages of the folder, {ledger.Levels} levels won, {lost.Count} lost or slower");
        Assert.Empty(lost);
        Assert.Empty(SoakLedger.Leftovers(share));
    }
}
