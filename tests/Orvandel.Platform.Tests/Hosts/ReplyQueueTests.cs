/*
 * Checks when replies posted to a ReplyQueue run: World.Tick drains them after BeforeFrame, in
 * posting order, and whatever is posted during a drain waits for the next one.
 */
namespace Orvandel.Platform.Tests.Hosts;

public class ReplyQueueTests
{
    [Fact]
    public void Replies_run_at_the_start_of_the_next_frame_in_posting_order_and_one_posted_meanwhile_waits_a_frame()
    {
        using var world = new World();
        var seen = new List<string>();
        world.BeforeFrame = () => seen.Add("before " + world.Time.FrameCount);
        // Posted from other threads, as services reply.
        OnAnotherThread(() => world.Replies.Post(() =>
        {
            seen.Add("first " + world.Time.FrameCount);
            // Posted from inside the drain of frame 0, so it must not run before frame 1.
            world.Replies.Post(() => seen.Add("posted while draining " + world.Time.FrameCount));
        }));
        OnAnotherThread(() => world.Replies.Post(() => seen.Add("second " + world.Time.FrameCount)));

        world.Tick(1 / 60.0);
        world.Tick(1 / 60.0);

        Assert.Equal(["before 0", "first 0", "second 0", "before 1", "posted while draining 1"], seen);
        Assert.Equal(0, world.Replies.Count);
    }

    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Joining before the next post fixes the posting order, which the test relies on.
        thread.Join();
    }

    [Fact]
    public void A_reply_that_throws_leaves_the_later_ones_for_the_next_drain()
    {
        var replies = new ReplyQueue();
        int ran = 0;
        replies.Post(() => throw new InvalidOperationException("broken"));
        replies.Post(() => ran++);
        // The throwing reply is used up by this drain, so the second one goes straight on to the
        // reply behind it.
        Assert.Throws<InvalidOperationException>(replies.Drain);
        Assert.Equal(0, ran);
        replies.Drain();
        Assert.Equal(1, ran);
    }
}
