/*
 * Trades Gold and three visitors of one level for one of the next. TryToMergeBots settles the
 * trade at once: lists, the spawner's record, payment and upgrade level change before the flight
 * starts. MergeRun then plays it out through tweens and callbacks: Start flies the three together,
 * Arrived swaps the result in and destroys them, Walk sends it to ride. The tweens carry the
 * manager as id, so its OnDestroy can kill them midway.
 */
using System;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Economy;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Park;

public sealed partial class BotsManager
{
    /// <summary>
    /// Three visitors of one level fly together in front of the camera and become one of the next level, who
    /// then walks back to the entrance of the first one's path. The result belongs to that one's spawner.
    /// </summary>
    public bool TryToMergeBots()
    {
        var gold = CurrencyController.Instance?.Gold;
        if (mergeUpgrade == null || gold == null) return false;
        ulong price = mergeUpgrade.Price;
        if (gold.Amount < price) return false;
        var group = GetMergeGroup();
        if (group == null) return false;
        int level = group[0].Level + 1;
        // The last check before anything changes: a false return leaves lists and Gold untouched,
        // and SpawnBot below can count on a template.
        if (GetBotPrefab(level) == null) return false;

        // The group is a copy, so emptying the live lists does not disturb it. Once out of them,
        // these three cannot be picked by an overlapping merge.
        for (int i = group.Length - 1; i >= 0; i--) RemoveBot(group[i]);

        // RemoveBot leaves the spawner mapping in place, so this lookup still works; Arrived
        // clears it later.
        var spawner = GetSpawner(group[0]);
        var result = SpawnBot(OutOfSight, level)!;
        if (spawner != null && spawner.IsAlive)
        {
            spawner.Adopt(this, result);
            spawner.boughtVisitorsProgress.AddVisitor(result);
        }
        else
        {
            // With its spawner gone the result still rides the first one's route, but counts in no
            // owned record.
            result.Route = group[0].Route;
        }
        AddBot(result);

        // Paid after the records changed, so handlers of the Gold change see the new counts: three
        // from one path leave it two visitors fewer.
        gold.Reduce(price);
        mergeUpgrade.LevelUp();
        RefreshMergeButton();
        // The level-up event is bound only to the button's state; the new price needs this call.
        RefreshMergeButtonText();

        new MergeRun(this, group, result, MergePoint(group)).Start();
        return true;
    }

    // 4 units in front of the centre of the view; without a camera, among the three
    private Vector3 MergePoint(Bot[] group)
    {
        var agent = CameraController.Instance?.Camera;
        if (agent != null && agent.IsAlive) return agent.GetCenterPoint(MergeDistance);
        var camera = Scene.MainCamera;
        if (camera != null) return camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, MergeDistance));
        var sum = Vector3.Zero;
        for (int i = 0; i < group.Length; i++) sum += group[i].Transform.Position;
        return sum / group.Length;
    }

    private Vector3 CameraForward()
    {
        var agent = CameraController.Instance?.Camera;
        if (agent != null && agent.IsAlive) return agent.Transform.Forward;
        var camera = Scene.MainCamera;
        return camera != null ? camera.Transform.Forward : Vector3.UnitZ;
    }

    // One merge in flight; several may overlap, each with its own three and its own result.
    private sealed class MergeRun
    {
        private readonly BotsManager owner;
        private readonly Bot[] group;
        private readonly Bot result;
        private readonly Vector3 point;

        public MergeRun(BotsManager owner, Bot[] group, Bot result, Vector3 point)
        {
            this.owner = owner;
            this.group = group;
            this.result = result;
            this.point = point;
        }

        public void Start()
        {
            var tw = owner.Scene.Tweens;
            var sequence = tw.Sequence().SetId(owner);
            for (int i = 0; i < group.Length; i++)
            {
                var bot = group[i];
                // Leaves the walking or riding state first, whose steps would move the visitor
                // against the tween.
                bot.StartMerge(point);
                var fly = tw.Move(bot.Transform, point, MergeFlyTime);
                // Joined flights run side by side, so all three take 0.5 together instead of 1.5
                // in a row.
                if (i == 0) sequence.Append(fly);
                else sequence.Join(fly);
            }
            sequence.OnComplete(Arrived);
        }

        private void Arrived()
        {
            var tw = owner.Scene.Tweens;
            if (result.IsAlive)
            {
                result.Transform.Position = point;
                var facing = -owner.CameraForward();
                // Turns the result towards the camera; a zero vector gives no direction to look
                // along.
                if (facing.LengthSquared() > 1e-10f) result.Transform.Rotation = MathX.LookRotation(facing, Vector3.UnitY);
                result.StartIdle();
                ParticlesController.Instance?.SmokePs?.Play(point);
                SoundController.Instance?.Play(SoundEffect.VisitorMerge);

                var entrance = result.Route?.InitialPoint;
                if (entrance != null && entrance.IsAlive)
                {
                    // Holds 0.5, then turns and moves together for 0.5, so Land runs 1.0 after the
                    // arrival.
                    var back = tw.Sequence().SetId(owner).AppendInterval(MergeHoldTime);
                    back.Append(tw.Rotate(result.Transform, MathX.ToEuler(entrance.Rotation), MergeReturnTime).SetId(owner));
                    back.Join(tw.Move(result.Transform, entrance.Position, MergeReturnTime).SetId(owner));
                    back.OnComplete(Land);
                }
                else
                {
                    tw.DelayedCall(MergeHoldTime, Walk).SetId(owner);
                }
            }
            // Runs even when the result is gone, or the three would stay in the scene and in the
            // spawner mapping.
            for (int i = group.Length - 1; i >= 0; i--)
            {
                var bot = group[i];
                owner.SetSpawner(bot, null);
                if (bot.IsAlive) bot.Destroy();
            }
        }

        private void Land()
        {
            if (result.IsAlive) SoundController.Instance?.Play(SoundEffect.VisitorLanding);
            Walk();
        }

        private void Walk()
        {
            // Without a route this falls back to idle.
            if (result.IsAlive) result.StartMoveToSlide();
        }
    }
}
