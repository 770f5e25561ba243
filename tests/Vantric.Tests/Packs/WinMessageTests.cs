using Vantric.Content;

namespace Vantric.Tests.Packs;

/// <summary>The choice of win messages: a bucket drawn empty before any message repeats, never the same one twice in a row.</summary>
public class WinMessageTests
{
    // Each case scripts the positions drawn and lists the messages returned.
    [Theory]
    [InlineData("A B C", "1 1 0 0", "B C A B")]     // after the refill position 0 holds A, the last one: step to B
    [InlineData("A B", "0 0 1", "A B A")]           // the step past the last entry wraps to position 0
    [InlineData("A B C", "2 0 0 1", "C A B C")]     // after the refill position 1 holds B, the last one: step to C
    public void PluckFollowsTheScriptedPositions(string list, string positions, string expected)
    {
        var random = new ScriptedRandom(positions.Split(' ').Select(int.Parse).ToArray());
        var bucket = new BucketRandom(list.Split(' '), random);

        var drawn = expected.Split(' ').Select(_ => bucket.Pluck()).ToList();

        Assert.Equal(expected.Split(' '), drawn);
    }

    [Fact]
    public void TheBucketShrinksWithEachDrawAndIsRefilledWhenEmpty()
    {
        var random = new ScriptedRandom(0, 0, 0, 0, 0, 0);
        var bucket = new BucketRandom(["A", "B", "C"], random);

        for (int i = 0; i < 6; i++) bucket.Pluck();

        Assert.Equal([3, 2, 1, 3, 2, 1], random.Bounds);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(5, 2)]
    [InlineData(8, 3)]
    [InlineData(26, 4)]
    public void EveryMessageComesOnceBeforeAnyRepeatsAndNoneTwiceInARow(int count, int seed)
    {
        var list = Enumerable.Range(0, count).Select(i => "M" + i).ToList();
        var bucket = new BucketRandom(list, new Random(seed));

        var drawn = Enumerable.Range(0, count * 20).Select(_ => bucket.Pluck()).ToList();

        foreach (var round in drawn.Chunk(count))
            Assert.Equal(list.Order(StringComparer.Ordinal), round.Order(StringComparer.Ordinal));
        Assert.All(drawn.Zip(drawn.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void ABucketOfOneReturnsItEveryTime()
    {
        var bucket = new BucketRandom(["ONLY!"], new Random(7));

        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal("ONLY!", bucket.Pluck()));
    }

    [Fact]
    public void AnEmptyListCannotMakeABucket()
    {
        Assert.Throws<ArgumentException>(() => new BucketRandom([]));
    }

    [Fact]
    public void APackDrawsItsDefaultMessagesEachOnceInFiveCalls()
    {
        var intro = PackTesting.Shipped(new Random(11)).IntroPack!;

        var drawn = Enumerable.Range(0, 5).Select(_ => intro.GetCompleteMessage()).ToList();

        Assert.Equal(Pack.COMPLETE_MESSAGES.Order(StringComparer.Ordinal), drawn.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void APackWithOneMessageReturnsItOnEveryCall()
    {
        var pack = PackTesting.Shipped().GetPackByID("Actors")!;
        pack.CompleteMessages.Clear();
        pack.CompleteMessages.Add("A-LIST!");

        Assert.All(Enumerable.Range(0, 4), _ => Assert.Equal("A-LIST!", pack.GetCompleteMessage()));
    }

    [Fact]
    public void APackDrawsFromItsWholeListThroughTheInjectedSource()
    {
        // Rat: the 5 defaults, the 7 food messages, then "CHEESY!" at position 12.
        var random = new ScriptedRandom(12, 0);
        var rat = PackTesting.Shipped(random).GetPackByID("Rat")!;

        Assert.Equal("CHEESY!", rat.GetCompleteMessage());
        Assert.Equal("COMPLETE!", rat.GetCompleteMessage());
        // One bucket for the pack's lifetime: the second draw came from the 12 left.
        Assert.Equal([13, 12], random.Bounds);
    }
}
