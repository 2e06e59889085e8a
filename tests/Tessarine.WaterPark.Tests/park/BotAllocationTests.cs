/*
 * Checks that a warmed-up park runs without heap allocation: twenty bots, half walking and half
 * already spread along the slide, take 1200 steps to warm up and then 1200 more between two
 * readings of the thread's allocation counter.
 */
using System.Numerics;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

public class BotAllocationTests
{
    [Fact]
    public void Visitors_going_round_the_whole_cycle_with_their_poses_and_payments_allocate_nothing_once_warm()
    {
        using var park = new FakePark();
        var bots = new List<Bot>();
        for (int i = 0; i < 20; i++)
        {
            var bot = park.Spawn(FakePark.Entrance + new Vector3(0.3f * i, 0f, 1f));
            if (i % 2 == 0) bot.StartMoveToSlide();
            else bot.StartSlideAt(i / 20.0);
            bots.Add(bot);
        }
        // one full loop each to warm every state, trigger contact and handler list
        park.World.Step(60 * 20);
        ulong gold = park.Currency.Gold.Amount;

        long start = GC.GetAllocatedBytesForCurrentThread();
        park.World.Step(60 * 20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        // Without this check a park whose visitors had stopped would pass too, since standing
        // still also allocates nothing.
        Assert.True(park.Currency.Gold.Amount > gold, "the visitors kept riding and earning");
        Assert.Equal(0, allocated);
    }
}
