using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>The SDK's main-thread dispatcher: workers only append, the main thread runs each frame's actions.</summary>
public class DispatcherTests
{
    [Fact]
    public void Actions_from_a_worker_run_on_the_main_thread_in_order_and_a_requeued_one_waits_a_frame()
    {
        using var run = new SdkRun();
        run.Frames(1);
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread)>();
        var task = Task.Run(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                int v = i;
                MainThreadDispatcher.Enqueue(() => ran.Add((v, Environment.CurrentManagedThreadId)));
            }
        });
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        Assert.Empty(ran);
        run.Frames(1);
        Assert.Equal(new[] { (0, main), (1, main), (2, main) }, ran);

        // an action that queues itself again runs once per frame instead of holding the frame
        int passes = 0;
        void again() { passes++; MainThreadDispatcher.Enqueue(again); }
        MainThreadDispatcher.Enqueue(again);
        run.Frames(3);
        Assert.Equal(3, passes);
        Assert.Equal(1, MainThreadDispatcher.Pending);
    }
}
