/*
 * Checks the order of siblings, both among a parent's children and among the scene's roots, after
 * moves, reparenting and destruction. MoveToFront is compared with calling SetAsFirstSibling on
 * each child in turn, using two identical parents made by Build and read back by Order. Names are
 * written as space-separated lists so that each case shows its order before and after.
 */
namespace Orvandel.Platform.Tests.Core;

public class SiblingOrderTests
{
    [Theory]
    [InlineData("a b c d e f", "c a e", "e a c b d f")]
    [InlineData("a b c", "a b c", "c b a")]
    [InlineData("a b c", "", "a b c")]
    [InlineData("a b c d", "d", "d a b c")]
    // Already in front in that order, as a level laid out like the last one finds its cells; then one off from it.
    [InlineData("c b a d", "a b c", "c b a d")]
    [InlineData("c b a d", "a b d", "d b a c")]
    [InlineData("c b a d", "b c", "c b a d")]
    public void MovingToTheFrontInOnePassLeavesTheOrderOfMovingEachFirstInTurn(string children, string moved, string expected)
    {
        // Removing empty entries turns "" into no names at all; a plain split would give one empty
        // name, and Find would then be asked for it.
        string[] Names(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var world = new World();
        var onePass = Build(Names(children));
        var inTurn = Build(Names(children));

        onePass.Transform.MoveToFront(Names(moved).Select(n => onePass.Transform.Find(n)!).ToList());
        // This defines the expected result: each child goes in front of the previous one, so the
        // last one given ends up first. Moving c, a, e in "a b c d e f" gives "c a b d e f", then
        // "a c b d e f", then "e a c b d f".
        foreach (var n in Names(moved)) inTurn.Transform.Find(n)!.SetAsFirstSibling();

        // The step-by-step result is checked against the written order first, so the one-pass
        // result is not merely compared with an equally wrong one.
        Assert.Equal(Names(expected), Order(inTurn));
        Assert.Equal(Order(inTurn), Order(onePass));
    }

    [Fact]
    public void AStrangerOrATransformGivenTwiceIsRefusedAndNothingMoves()
    {
        using var world = new World();
        var parent = Build(["a", "b", "c"]);
        var stranger = new SceneObject("stranger").Transform;
        var a = parent.Transform.Find("a")!;
        var c = parent.Transform.Find("c")!;

        // The valid child c comes before the bad entry in both lists, so a version that moved
        // children while still checking them would leave c in front and fail the order check.
        Assert.Throws<ArgumentException>(() => parent.Transform.MoveToFront([c, stranger]));
        Assert.Throws<ArgumentException>(() => parent.Transform.MoveToFront([c, a, c]));
        Assert.Equal(["a", "b", "c"], Order(parent));
        // The refusals leave nothing marked: the same children move normally afterwards.
        parent.Transform.MoveToFront([c, a]);
        Assert.Equal(["a", "c", "b"], Order(parent));
    }

    /// <summary>
    /// The scene's roots after a series of moves, each "name:move": "under" puts it under the holder, "up" makes it
    /// a root again, "last" and "first" move it among its siblings, "gone" destroys it.
    /// </summary>
    [Theory]
    [InlineData("", "holder a b c")]
    [InlineData("b:under b:up", "holder a c b")]
    [InlineData("c:last c:last", "holder a b c")]
    [InlineData("a:last b:first", "b holder c a")]
    [InlineData("c:first", "c holder a b")]
    [InlineData("a:under a:last b:gone", "holder c")]
    [InlineData("a:under a:up a:up c:under a:last c:up", "holder b a c")]
    public void TheScenesRootsFollowEachMoveAndHoldEachRootOnce(string moves, string expected)
    {
        using var world = new World();
        var holder = new SceneObject("holder");
        // Created after the holder and in this order, so the roots start as "holder a b c".
        var objects = new[] { "a", "b", "c" }.ToDictionary(n => n, n => new SceneObject(n));
        foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = move.Split(':');
            var t = objects[parts[0]].Transform;
            switch (parts[1])
            {
                case "under": t.SetParent(holder.Transform); break;
                // Unparenting appends to the end of the roots, but doing it to an object that is
                // already a root must neither move it nor list it twice.
                case "up": t.SetParent(null); break;
                case "last": t.SetAsLastSibling(); break;
                case "first": t.SetAsFirstSibling(); break;
                // Handles "gone". No frame is played in this test, so the object has to be
                // destroyed immediately rather than at the end of a frame.
                default: world.DestroyNow(t.SceneObject); break;
            }
        }

        Assert.Equal(expected.Split(' '), world.Scenes.ActiveScene.Roots.Select(r => r.Name));
    }

    private static SceneObject Build(string[] names)
    {
        var parent = new SceneObject("parent");
        // New children are appended, so the child order equals the order of the names.
        foreach (var n in names) _ = new SceneObject(n, parent.Transform);
        return parent;
    }

    private static string[] Order(SceneObject parent) =>
        Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).Name).ToArray();
}
