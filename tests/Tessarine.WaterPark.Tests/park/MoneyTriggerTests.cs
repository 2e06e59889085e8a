/*
 * Exercises the payments visitors make when they enter the trigger box on a slide piece or the
 * pool at the foot of a path. The static helpers hang a trigger on a piece and assemble a pool and
 * a back path, while Payments listens to Bot.OnPaid and keeps what each visitor paid, in order.
 * The tests move visitors by hand or let one ride, step the world so that entries and exits are
 * noticed, then compare the recorded amounts. An amount is the piece's level times the visitor's
 * income, and a pool uses the highest level on its path.
 */
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

public class MoneyTriggerTests
{
    private static readonly Vector3 PoolCentre = new(0f, ParkFixture.H - 0.8f, -5.4f);

    internal static MoneyTrigger TriggerOn(Slide piece)
    {
        // The trigger is a child of the piece, so it moves with it. Its box is centred on the
        // water height H, where the tests place their visitors.
        var go = piece.Scene.CreateObject("money trigger", piece.Transform);
        go.Transform.LocalPosition = new Vector3(0f, ParkFixture.H, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 1f, 1.2f);
        box.IsTrigger = true;
        return go.AddComponent<MoneyTrigger>();
    }

    internal static Finish Pool(VisitorsFixture v, Spline? backPath)
    {
        var go = v.S.CreateObject("pool");
        go.Transform.Position = PoolCentre;
        var setup = v.S.CreateObject("water", go.Transform);
        // The pool stays switched off until the fields below are set, so Finish is first active
        // with its path, setups and back path already in place.
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.6f, 2f);
        box.IsTrigger = true;
        var finish = go.AddComponent<Finish>();
        finish.path = v.Park.Paths[0];
        finish.activeSetup = setup;
        finish.unactiveSetup = v.S.CreateObject("cover", go.Transform);
        finish.backPath = backPath;
        go.SetActive(true);
        return finish;
    }

    internal static Spline BackPath(VisitorsFixture v)
    {
        var go = v.S.CreateObject("back path");
        go.Transform.Position = new Vector3(5f, -1f, 0f);
        var spline = go.AddComponent<Spline>();
        // Both points share x = 5 and y = -1, so the nearest point to a visitor with z between -8
        // and 3 keeps that z. The pool tests rely on this for the landing place they expect.
        spline.SetPoints(new[] { new SplinePoint(new Vector3(5f, -1f, -8f)), new SplinePoint(new Vector3(5f, -1f, 3f)) });
        return spline;
    }

    private sealed class Payments : IDisposable
    {
        public readonly List<(Bot Bot, ulong Amount)> Seen = new();
        private readonly Action<Bot, ulong> handler;

        public Payments()
        {
            // Kept in a field so that Dispose removes the very delegate that was added. OnPaid is
            // static, so a handler left on it would outlive the test and go on recording.
            handler = (b, a) => Seen.Add((b, a));
            Bot.OnPaid += handler;
        }

        public ulong[] Of(Bot bot) => Seen.Where(p => p.Bot == bot).Select(p => p.Amount).ToArray();

        public void Dispose() => Bot.OnPaid -= handler;
    }

    [Fact]
    public void One_ride_pays_each_piece_its_level_times_the_income_and_the_pool_the_highest_level()
    {
        using var v = new VisitorsFixture(cols: 1, rows: 3);
        // With an income of 9 the pieces pay 2 × 9 = 18, 3 × 9 = 27 and 27 from the top row down,
        // and the pool pays 27 for the highest level, 3. That makes 99 gold in all.
        int[] levels = { 2, 3, 3 };
        for (int r = 0; r < levels.Length; r++) TriggerOn(v.Park.Put(levels[r], 0, r));
        var pool = Pool(v, BackPath(v));
        var sp = v.Spawner(0, 0);
        sp.Unlock();
        v.Park.Builder.StartBuild(false);
        v.W.Step();

        using var paid = new Payments();
        var bot = v.Manager.SpawnBot(v.Park.Paths[0].InitialPoint!.Position, 2)!;
        Assert.Equal(9UL, bot.Income);
        sp.Adopt(v.Manager, bot);
        bot.StartMoveToSlide();
        // Gives the ride at most 1200 steps and stops at the fourth payment, the pool's, so the
        // visitor is still where the pool put it when its position is checked.
        for (int i = 0; i < 60 * 20 && paid.Of(bot).Length < 4; i++) v.W.Step();

        Assert.Equal(new ulong[] { 18, 27, 27, 27 }, paid.Of(bot).Take(4).ToArray());
        Assert.Equal(18UL + 27 + 27 + 27, v.Gold.Amount);
        // the pool put it on the back path, out of the pool, which hears it leave at the next step
        Assert.Equal(5f, bot.Transform.Position.X, 3);
        v.W.Step();
        Assert.DoesNotContain(bot.GameObject, pool.currentBots);
    }

    [Fact]
    public void Two_visitors_entering_one_trigger_in_one_frame_are_each_paid_once_per_stay()
    {
        using var v = new VisitorsFixture(cols: 1, rows: 3);
        var piece = v.Park.Put(3, 0, 1);
        TriggerOn(piece);
        // Both visitors start well outside the box and a step passes before they move, so the jump
        // onto the piece counts as a fresh entry for each.
        var away = new Vector3(10f, 0f, 10f);
        var a = v.Manager.SpawnBot(away, 1)!;
        var b = v.Manager.SpawnBot(away + Vector3.UnitX * 3f, 4)!;
        v.W.Step();

        using var paid = new Payments();
        a.Transform.Position = piece.Transform.Position + new Vector3(0.1f, ParkFixture.H, 0f);
        b.Transform.Position = piece.Transform.Position + new Vector3(-0.1f, ParkFixture.H, 0f);
        // Thirty steps inside must still give one payment each, which shows that staying in the
        // box does not pay again.
        v.W.Step(30);
        // The piece is level 3. A level-1 visitor earns 2 and a level-4 visitor 104, so they pay 6
        // and 312.
        Assert.Equal(new ulong[] { 3 * 2 }, paid.Of(a));
        Assert.Equal(new ulong[] { 3 * 104 }, paid.Of(b));

        // leaving and coming back pays again
        a.Transform.Position = away;
        // This step lets the trigger see the visitor outside. Without it the two moves would fall
        // between the same two steps and no exit would be noticed.
        v.W.Step();
        a.Transform.Position = piece.Transform.Position + new Vector3(0f, ParkFixture.H, 0f);
        v.W.Step();
        Assert.Equal(new ulong[] { 6, 6 }, paid.Of(a));
        Assert.Single(paid.Of(b));
    }

    // A piece paid by several visitors in one frame shakes exactly as if paid once; a payment in a later frame
    // starts the shake again. Every world spawns the same three visitors, so their random speeds leave the
    // shared generator alike before the shakes draw from it.
    [Fact]
    public void Payments_in_one_frame_shake_the_piece_as_one_and_a_later_payment_restarts_it()
    {
        // Runs a fresh world for 50 frames and returns the model's rotation after each. The first
        // `together` visitors enter before frame 0, and the fourth enters at frame `laterAt`, or
        // not at all when that is -1.
        List<Quaternion> Shake(int together, int laterAt)
        {
            using var v = new VisitorsFixture(cols: 1, rows: 3);
            var piece = v.Park.Put(3, 0, 1);
            var trigger = TriggerOn(piece);
            trigger.model = v.S.CreateObject("pennant", trigger.Transform).AddComponent<MeshRenderer>();
            var away = new Vector3(10f, 0f, 10f);
            // Four visitors are spawned in every run, however many enter, so runs with different
            // arguments draw equally from the random generator up to this point.
            var bots = Enumerable.Range(0, 4).Select(i => v.Manager.SpawnBot(away + Vector3.UnitX * 3f * i, 1)!).ToArray();
            v.W.Step();
            using var paid = new Payments();
            var inside = piece.Transform.Position + new Vector3(0f, ParkFixture.H, 0f);
            for (int i = 0; i < together; i++) bots[i].Transform.Position = inside + Vector3.UnitX * 0.1f * i;
            var turns = new List<Quaternion>();
            for (int frame = 0; frame < 50; frame++)
            {
                if (frame == laterAt) bots[3].Transform.Position = inside;
                v.W.Step();
                turns.Add(trigger.model.Transform.LocalRotation);
            }
            // Checks that the payments really happened, for example 3 for Shake(3, -1) and 2 for
            // Shake(1, 10). Otherwise equal shakes could merely mean that the extra visitors were
            // missed.
            Assert.Equal(together + (laterAt >= 0 ? 1 : 0), bots.Sum(b => paid.Of(b).Length));
            return turns;
        }

        var once = Shake(1, -1);
        // A Y component of 0.05 is a turn of about 0.1 radian. This rules out a model that never
        // moves, which would make the comparison below pass for nothing.
        Assert.Contains(once, q => MathF.Abs(q.Y) > 0.05f);
        Assert.Equal(once, Shake(3, -1));
        var restarted = Shake(1, 10);
        // The late visitor enters just before the step of frame 10, so entries 0 to 9 must match
        // the single payment and the next ten must differ.
        Assert.Equal(once.Take(10), restarted.Take(10));
        Assert.NotEqual(once.Skip(10).Take(10), restarted.Skip(10).Take(10));
    }

    [Theory]
    [InlineData(false, 3, 3UL * 9, true)]  // pays the highest piece, then onto the back path
    [InlineData(false, 0, 0UL, true)]      // no slide on the path: nothing paid, the walk home goes on
    [InlineData(true, 3, 0UL, false)]      // a locked pool takes no notice
    public void A_pool_pays_the_highest_slide_and_sends_the_visitor_to_the_back_path(bool locked, int pieceLevel, ulong expected, bool moved)
    {
        using var v = new VisitorsFixture(cols: 1, rows: 3);
        // Level 0 leaves the path without pieces. Otherwise a level-1 piece sits above the given
        // one, so the pool has to pick the higher level: 3 × 9 = 27, not 9.
        if (pieceLevel > 0)
        {
            v.Park.Put(1, 0, 0);
            v.Park.Put(pieceLevel, 0, 1);
        }
        v.Park.Builder.StartBuild(false);
        v.W.Step();
        var pool = Pool(v, BackPath(v));
        if (locked) pool.Lock();
        var bot = v.Manager.SpawnBot(new Vector3(10f, 0f, 10f), 2)!;
        v.W.Step();

        using var paid = new Payments();
        // Off centre but inside the 2 by 2 box, so the check below can tell a visitor that keeps
        // its own z, -5.1, from one sent to the pool's centre.
        var inPool = PoolCentre + new Vector3(0.2f, 0f, 0.3f);
        bot.Transform.Position = inPool;
        v.W.Step();

        // An expected 0 means that no payment is reported at all, not that a payment of 0 is.
        Assert.Equal(expected == 0 ? Array.Empty<ulong>() : new[] { expected }, paid.Of(bot));
        Assert.Equal(expected, v.Gold.Amount);
        Assert.Equal(locked, !pool.activeSetup!.ActiveSelf);
        if (moved)
        {
            Assert.Equal(new Vector3(5f, -1f, inPool.Z), bot.Transform.Position);
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), bot.Transform.Forward) < 1e-4f);
        }
        else
        {
            Assert.Equal(inPool, bot.Transform.Position);
        }
    }
}
