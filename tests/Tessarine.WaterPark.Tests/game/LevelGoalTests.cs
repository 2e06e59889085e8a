/*
 * Runs the whole game in a test world to check the level goal: ride payments add up to a target,
 * the busiest path's gate opens once it is met, and a visitor walking through completes the level.
 * Apart from the two tests of the target formula, each test calls Boot, which fills the save,
 * builds the scene and lets it start, and then reaches the live components through their static
 * Instance properties. Tests that need a met goal start from saved progress just short of the
 * target, pay once and step frames by hand.
 */
using System.IO;
using System.Numerics;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Platform;
using Tessarine.Effects;
using Tessarine.Tests;

namespace Tessarine.Tests.Game;

using ItemData = Tessarine.MergeSystem.IMergeable.SaveData;
using VisitorData = Tessarine.Park.BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData;

public class LevelGoalTests
{
    /// <summary>
    /// Has to equal the first level's target in the balance data that Boot loads, since a test
    /// compares Earned with it exactly. NearlyMet saves 11,999 of it, which leaves one unit to
    /// earn.
    /// </summary>
    private const ulong FirstTarget = 12_000;

    // A park past the tutorial: slides down the first path (and the third when it is open), visitors riding.
    private static (TestWorld w, FakeSdk sdk) Boot(Action<SaveStore>? seed = null, int visitors0 = 3, int visitors2 = 0, string? saveDir = null)
    {
        var w = new TestWorld();
        if (saveDir != null) w.Scene.UseSaveDirectory(saveDir);
        var s = w.Scene.Save;
        // Seeds only a save that has no tutorial key yet, so a second Boot on the same saveDir
        // finds the first one's records and leaves them as they are.
        if (!s.HasKey(LevelController.TutorialKey))
        {
            s.SetBool(LevelController.TutorialKey, true);
            var items = new List<ItemData>();
            for (int row = 0; row < 3; row++)
            {
                items.Add(new ItemData(1, BoardBuilder.CellIndex(1, row)));
                items.Add(new ItemData(1, BoardBuilder.CellIndex(3, row)));
            }
            s.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, items);
            s.SetRecords(BotsSpawner.SaveKeyFor(0), new List<VisitorData> { new(1, visitors0) });
            if (visitors2 > 0)
            {
                s.SetIntList(Level.SaveKey, new[] { 0, 2 });
                s.SetRecords(BotsSpawner.SaveKeyFor(2), new List<VisitorData> { new(1, visitors2) });
            }
        }
        // Comes after the default records, so a test can overwrite them, and before Build, so the
        // components load what it wrote.
        seed?.Invoke(s);
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        w.Step();
        sdk.ReportReady();
        w.StepSeconds(0.5f);
        return (w, sdk);
    }

    private static void NearlyMet(SaveStore s) => s.SetRecord(LevelGoal.SaveKey, new LevelGoal.SaveData(1, FirstTarget - 1, 100f));

    /// <summary>
    /// Takes the first active visitor of level 1, the level Boot puts in the save. It throws when
    /// none is active, so it only fits a booted park with a visitor in it.
    /// </summary>
    private static Bot AnyVisitor() => BotsManager.Instance!.activeBots.Get(1)![0];

    /// <summary>
    /// Looks the level up on each call, because loading or restarting puts a new Level in its
    /// place.
    /// </summary>
    private static Level Park() => LevelsGenerator.Instance!.CurrentLevel!;

    [Fact]
    public void Only_ride_payments_made_while_the_level_is_played_count()
    {
        var (w, _) = Boot();
        // A tuple cannot be deconstructed into a using declaration, so the world gets a second
        // name here to be disposed at the end of the test.
        using var _w = w;
        var goal = LevelGoal.Instance!;
        // A baseline is needed because rides during Boot's half second may already have paid
        // something in.
        ulong before = goal.Earned;

        var gold = CurrencyController.Instance!.Gold;
        gold.Add(1_000_000);
        CurrencyController.Instance.AddLevelReward(1);
        Assert.Equal(before, goal.Earned);

        var bot = AnyVisitor();
        bot.GiveMoney(4);
        // GiveMoney takes a factor, not a sum: with an Income of 5, GiveMoney(4) adds 20. No frame
        // runs between the two readings, so no ride can add to it.
        Assert.Equal(before + 4 * bot.Income, goal.Earned);

        // a level that is over earns its park Gold, but no more progress
        LevelController.Instance!.CompleteLevel();
        ulong done = goal.Earned;
        bot.GiveMoney(4);
        Assert.Equal(done, goal.Earned);
    }

    [Fact]
    public void The_gates_are_shut_and_complete_nothing_until_the_goal_is_met()
    {
        var (w, _) = Boot();
        using var _w = w;
        var flow = LevelController.Instance!;
        var gates = Park().finishGates;
        Assert.Equal(ParkBuilder.Paths, gates.Length);

        // visitors walk in at the first path's entrance again and again; none completes anything
        w.StepSeconds(40f);
        // Guards the rest of the test: forty seconds of rides must stay below the target, or an
        // open gate would be correct.
        Assert.False(LevelGoal.Instance!.IsMet);
        Assert.False(flow.IsLevelCompleted);
        foreach (var gate in gates)
        {
            Assert.False(gate.IsOpen);
            Assert.False(gate.setup!.ActiveSelf);
            Assert.NotEqual(FinishGate.FinishTag, gate.trigger!.GameObject.Tag);
        }
    }

    [Fact]
    public void Met_goal_opens_the_gate_of_the_busiest_path_which_stands_in_view_then_celebrates_and_completes_once()
    {
        var (w, _) = Boot(NearlyMet, visitors0: 1, visitors2: 3);
        using var _w = w;
        var audio = new CountingAudio();
        SoundController.Instance!.audio = audio;
        var flow = LevelController.Instance!;
        int completions = 0, windows = 0;
        flow.OnLevelComplete += () => completions++;
        flow.LevelCompleteWindowRequested += () => windows++;
        var goal = LevelGoal.Instance!;
        var gates = Park().finishGates;
        var confetti = ParticlesController.Instance!.Confetti!;

        Bot? third = null;
        // Finds a visitor whose route starts at the third path's entrance. The search does not
        // stop at a match, so the last one found is used.
        foreach (var level in BotsManager.Instance!.activeBots.Levels)
            foreach (var b in BotsManager.Instance.activeBots.Get(level)!)
                if (b.Route?.InitialPoint == gates[2].path!.initialPoint) third = b;
        third!.GiveMoney(1);

        Assert.True(goal.IsMet);
        Assert.Equal(FirstTarget, goal.Earned);
        Assert.Same(gates[2], goal.OpenGate);
        for (int i = 0; i < gates.Length; i++) Assert.Equal(i == 2, gates[i].IsOpen);
        var gate = gates[2];
        // visitors reach the entrance every few frames: the arch must not take one before it has been seen
        Assert.False(gate.IsArmed);
        Assert.NotEqual(FinishGate.FinishTag, gate.trigger!.GameObject.Tag);

        const float dt = 1f / 60f;
        int frame = 0, passedAt = -1, completedAt = -1;
        for (; frame < 60 * 60 && !flow.IsLevelCompleted; frame++)
        {
            w.Step();
            if (passedAt < 0 && gate.IsPassed)
            {
                passedAt = frame;
                Assert.True(confetti.IsPlaying);
                Assert.True(gate.StoodFor >= gate.standTime);
                Assert.Equal(1, audio.Count(SoundEffect.LevelComplete));
                Assert.False(flow.IsLevelCompleted);
            }
        }
        completedAt = frame;
        Assert.True(flow.IsLevelCompleted);
        // The loop's last increment makes completedAt one more than the completing frame. With a
        // celebration of 1 second, a pass at frame 100 and completion at frame 160 give 161 - 100
        // = 61 frames, about 1.017 seconds, which the bound of two extra frames allows.
        Assert.InRange((completedAt - passedAt) * dt, gate.celebrationTime - dt, gate.celebrationTime + 2 * dt);
        // the fanfare sounds once, at the pass, not again at the completion a second later
        Assert.Equal(1, audio.Count(SoundEffect.LevelComplete));

        // the arch stands on behind the window's wait, shut to every later visitor
        Assert.True(gate.IsOpen);
        Assert.False(gate.IsArmed);
        Assert.NotEqual(FinishGate.FinishTag, gate.trigger.GameObject.Tag);
        w.StepSeconds(30f);
        Assert.Equal(1, completions);
        Assert.Equal(1, windows);
        Assert.True(gate.IsOpen);

        flow.LoadNextLevel();
        w.Step();
        Assert.Null(goal.OpenGate);
        Assert.True(gate.IsDestroyed || !gate.IsOpen);
    }

    [Fact]
    public void The_arch_waits_while_it_is_out_of_view()
    {
        var (w, _) = Boot(NearlyMet);
        using var _w = w;
        AnyVisitor().GiveMoney(1);
        var gate = LevelGoal.Instance!.OpenGate!;
        Assert.False(gate.IsArmed);
        // the camera let go of its zones and turned away from the park
        Tessarine.CameraRig.CameraController.Instance!.SelectVirtualCamera(-1);
        var camera = Tessarine.CameraRig.CameraController.CurrentCamera(w.Scene)!;
        float stood = gate.StoodFor;
        // The half turn is multiplied on the left, so it acts about the world's vertical axis
        // after the camera's own rotation and keeps its tilt.
        var away = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * camera.Transform.Rotation;
        for (int i = 0; i < 60 * 4; i++)
        {
            // Set again before each step, because a step may move the camera.
            camera.Transform.Rotation = away;
            w.Step();
        }
        Assert.False(gate.IsArmed);
        Assert.Equal(stood, gate.StoodFor);
        Assert.False(LevelController.Instance!.IsLevelCompleted);
    }

    [Fact]
    public void Two_visitors_walking_into_the_armed_gate_on_one_frame_complete_the_level_once()
    {
        var (w, _) = Boot(NearlyMet, visitors0: 1);
        using var _w = w;
        var flow = LevelController.Instance!;
        int completions = 0;
        flow.OnLevelComplete += () => completions++;
        var rider = AnyVisitor();
        rider.GiveMoney(1);
        // the park's one visitor stands aside, so the walkers are the first through
        rider.GameObject.SetActive(false);
        var gate = LevelGoal.Instance!.OpenGate!;
        Assert.NotNull(gate);

        var walkers = new Character[2];
        for (int i = 0; i < walkers.Length; i++)
        {
            var go = w.Scene.CreateObject("Walker " + i);
            go.Tag = MoneyTrigger.BotTag;
            go.Transform.Position = new Vector3(40f + i, 0f, 40f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.22f;
            capsule.Height = 0.9f;
            walkers[i] = go.AddComponent<Character>();
        }
        for (int i = 0; i < 60 * 4 && !gate.IsArmed; i++) w.Step();
        Assert.True(gate.IsArmed);

        // Both are moved before a single step, so the gate meets them in the same frame.
        foreach (var walker in walkers) walker.Transform.Position = gate.Transform.Position;
        w.Step();
        Assert.True(gate.IsPassed);
        w.StepSeconds(gate.celebrationTime + 0.1f);
        Assert.True(flow.IsLevelCompleted);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Progress_is_saved_with_the_game_and_kept_when_the_same_level_loads_at_the_next_start()
    {
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessarine-goal-" + Guid.NewGuid().ToString("N"));
        try
        {
            ulong earned;
            float seconds;
            {
                // The inner block disposes the first world before the second one opens the same
                // directory.
                var (w, _) = Boot(saveDir: dir);
                using var _w = w;
                AnyVisitor().GiveMoney(7);
                w.StepSeconds(2f);
                earned = LevelGoal.Instance!.Earned;
                seconds = LevelGoal.Instance.SecondsPlayed;
                Assert.True(earned > 0);
                w.Scene.SetApplicationFocus(false);
            }
            {
                var (w, _) = Boot(saveDir: dir);
                using var _w = w;
                var goal = LevelGoal.Instance!;
                Assert.Equal(1, goal.LevelNumber);
                // Compared with >= because the second Boot's half second can add earnings and time
                // of its own.
                Assert.True(goal.Earned >= earned, $"{goal.Earned} < {earned}");
                Assert.True(goal.SecondsPlayed >= seconds);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Pairs a case label of the switch below with the level number expected afterwards. LoadLevel
    /// takes a zero-based template index, so picking 0 is expected to leave the level number at 1.
    /// </summary>
    public static TheoryData<string, int> Replacements => new()
    {
        { "next", 2 },
        { "restart after a loss", 1 },
        { "restart while playing", 1 },
        { "level picked by number", 1 },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_level_begun_again_starts_its_goal_anew(string how, int levelAfter)
    {
        var (w, _) = Boot(NearlyMet);
        using var _w = w;
        var goal = LevelGoal.Instance!;
        var flow = LevelController.Instance!;
        AnyVisitor().GiveMoney(1);
        Assert.True(goal.IsMet);
        Assert.NotNull(goal.OpenGate);

        // There is no default case: a row with an unlisted text would restart nothing, so each new
        // row needs its own case.
        switch (how)
        {
            case "next": flow.CompleteLevel(); flow.LoadNextLevel(); break;
            case "restart after a loss": flow.LoseLevel(); flow.RestartLevel(); break;
            case "restart while playing": flow.RestartLevel(); break;
            case "level picked by number": flow.LoadLevel(0); break;
        }
        flow.StartLevel();
        w.StepSeconds(1f);

        Assert.Equal(levelAfter, goal.LevelNumber);
        // Riders may have paid a little in the last second, so zero is not required: for a target
        // of 12,000 the limit is 120, far below the 12,000 earned before the restart.
        Assert.True(goal.Earned < goal.Target / 100, $"{goal.Earned} of {goal.Target} after {how}");
        Assert.Equal(goal.TargetFor(levelAfter), goal.Target);
        Assert.Null(goal.OpenGate);
        foreach (var gate in Park().finishGates) Assert.False(gate.IsOpen);
        // and the fresh start is what the save holds
        Assert.Equal(levelAfter, w.Scene.Save.GetRecord(LevelGoal.SaveKey, new LevelGoal.SaveData(0, 0, 0f)).level);
    }

    [Fact]
    public void Saved_progress_of_another_level_number_is_not_this_levels()
    {
        var (w, _) = Boot(s =>
        {
            s.SetInt(LevelController.LevelKey, 3);
            s.SetRecord(LevelGoal.SaveKey, new LevelGoal.SaveData(2, 5_000_000, 600f));
        });
        using var _w = w;
        var goal = LevelGoal.Instance!;
        Assert.Equal(3, goal.LevelNumber);
        Assert.False(goal.IsMet);
        Assert.True(goal.Earned < 1000);
        Assert.Null(goal.OpenGate);
    }

    /// <summary>
    /// Levels count from 1, and 0 is read as 1. Past the list, each level multiplies the last
    /// target by growth and adds step: level 10 gives 2,400,000 + 7 * 1,200,000 = 10,800,000,
    /// rounded to 11,000,000. With growth 1.5, 1000 becomes 1500, then 2250, and the half rounds up
    /// to 2300. A result too large for ulong stops at its maximum, while growth 1 at the highest
    /// level still gives about 2.147e18, rounded to 2.1e18.
    /// </summary>
    [Theory]
    [InlineData(new ulong[] { 25_000, 1_000_000, 2_400_000 }, 1f, 1_200_000UL, 0, 25_000UL)]
    [InlineData(new ulong[] { 25_000, 1_000_000, 2_400_000 }, 1f, 1_200_000UL, 1, 25_000UL)]
    [InlineData(new ulong[] { 25_000, 1_000_000, 2_400_000 }, 1f, 1_200_000UL, 3, 2_400_000UL)]
    [InlineData(new ulong[] { 25_000, 1_000_000, 2_400_000 }, 1f, 1_200_000UL, 4, 3_600_000UL)]
    [InlineData(new ulong[] { 25_000, 1_000_000, 2_400_000 }, 1f, 1_200_000UL, 10, 11_000_000UL)] // 10.8m to two figures
    [InlineData(new ulong[] { 1000 }, 1.5f, 0UL, 3, 2300UL)] // 2250 to two figures
    [InlineData(new ulong[] { 1000 }, 1.1f, 50UL, 2, 1200UL)] // 1150
    [InlineData(new ulong[] { 1000 }, 2f, 0UL, int.MaxValue, ulong.MaxValue)]
    [InlineData(new ulong[] { 1000 }, 1f, 1_000_000_000UL, int.MaxValue, 2_100_000_000_000_000_000UL)]
    public void Targets_follow_the_list_then_grow_by_the_rule(ulong[] targets, float growth, ulong step, int level, ulong expected)
    {
        using var w = new TestWorld();
        var goal = w.Scene.CreateObject("goal").AddComponent<LevelGoal>();
        goal.targets = targets;
        goal.growth = growth;
        goal.step = step;
        Assert.Equal(expected, goal.TargetFor(level));
    }

    [Fact]
    public void The_shipped_targets_rise_with_every_level()
    {
        using var w = new TestWorld();
        var numbers = Balance.Load(Balance.DefaultPath).Goal;
        var goal = w.Scene.CreateObject("goal").AddComponent<LevelGoal>();
        goal.targets = numbers.Targets;
        goal.growth = numbers.Growth;
        goal.step = numbers.Step;
        // Strict growth can be lost to rounding: a step of 200,000 from 10,000,000 gives
        // 10,200,000, which two figures turn back into 10,000,000. This catches such numbers in
        // the balance data up to level 60.
        for (int level = 2; level <= 60; level++) Assert.True(goal.TargetFor(level) > goal.TargetFor(level - 1), $"level {level}");
    }

    [Fact]
    public void The_hud_bar_shows_the_target_and_progress_and_says_when_the_finish_is_open()
    {
        var (w, _) = Boot(s => s.SetRecord(LevelGoal.SaveKey, new LevelGoal.SaveData(1, 5_432, 10f)));
        using var _w = w;
        var view = w.Scene.FindObjectOfType<GoalView>()!;
        Assert.True(view.GameObject.ActiveInHierarchy);
        w.Step();
        Assert.Equal("Goal: earn 12k", view.title!.Value);
        // Only the start of the text is compared while the goal is unmet. The saved 5,432 reads
        // 5.43k only if Boot's rides have added very little; at 5,440 it would read 5.44k.
        Assert.StartsWith("5.43k / 12k", view.bar!.Text);

        // Far more than the missing 6,568, yet the bar is expected to stop at 12k.
        AnyVisitor().GiveMoney(1_000_000);
        w.Step();
        Assert.Equal("Finish open!", view.title.Value);
        Assert.Equal("12k / 12k", view.bar.Text);

        // in the visitors zone too
        Park().SelectVisitorsZone();
        w.StepSeconds(0.5f);
        Assert.True(view.GameObject.ActiveInHierarchy);
    }
}
