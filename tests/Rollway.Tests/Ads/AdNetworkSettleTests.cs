/*
 * Checks that Settle blocks until the jobs already due on the network's thread are done, without
 * waiting for one that is due much later.
 */
using Rollway.Platform.Ads;

namespace Rollway.Tests.Ads;

/// <summary>What a headless frame waits for before it runs: the ad network's work that is due.</summary>
[Collection(SceneCollection.Name)]
public sealed class AdNetworkSettleTests : IDisposable
{
    private readonly AdNetwork network = new();

    public void Dispose() => network.Dispose();

    [Fact]
    public void Settling_waits_until_the_network_s_thread_has_done_the_work_that_is_due_and_leaves_later_work_queued()
    {
        int done = 0;
        // The sleep keeps this job running while Settle is called, with the second one queued
        // behind it. The distant job would add 100, so a total of 2 means that both due jobs ran
        // and it did not.
        network.Run(TimeSpan.Zero, () =>
        {
            Thread.Sleep(200);
            Interlocked.Increment(ref done);
        });
        network.Run(TimeSpan.Zero, () => Interlocked.Increment(ref done));
        network.Run(TimeSpan.FromHours(1), () => Interlocked.Add(ref done, 100));

        network.Settle(TimeSpan.FromSeconds(30));

        Assert.Equal(2, Volatile.Read(ref done));
        Assert.Equal(1, network.PendingJobs);
    }
}
