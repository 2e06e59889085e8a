using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Park;

public sealed partial class Bot
{
    /// <summary>Stands still: a merge result waiting for its tween.</summary>
    [Serializable]
    public sealed class IdleState : Action
    {
    }

    /// <summary>Walks straight to the path's entrance, then starts sliding.</summary>
    [Serializable]
    public sealed class MoveToSlidesState : Action
    {
        public Bot bot = null!;
        public IRoute path = null!;

        /// <summary>Squared distance from the entrance at which the ride begins.</summary>
        public float minDistance = 0.04f;

        public void Bind(Bot owner, IRoute route)
        {
            bot = owner;
            path = route;
        }

        public override void Start() => bot.view.PlayRun();

        public override void Execute()
        {
            var target = bot.EntranceOf(path);
            float dist2 = (target - bot.Transform.Position).LengthSquared();
            bot.Move(bot.StepTowards(target));
            if (dist2 < minDistance) bot.StartSlide();
            bot.view.SetHeight(bot.Transform.Position.Y);
        }
    }

    /// <summary>Rides the route spline; its end starts the fall.</summary>
    [Serializable]
    public sealed class SlideState : Action
    {
        public Bot bot = null!;
        public IRoute path = null!;
        private System.Action? onFinished;

        public void Bind(Bot owner, IRoute route)
        {
            bot = owner;
            path = route;
        }

        internal void ResetHandler() => onFinished = null;

        public override void Start()
        {
            Subscribe();
            bot.view.PlaySlide();
        }

        internal void Subscribe()
        {
            onFinished ??= Finished;
            // once, whoever called Start
            bot.rideEnd.Bind(bot.movement, onFinished, static (m, h) => m.OnSplineFinished += h, static (m, h) => m.OnSplineFinished -= h);
        }

        // the route is read every frame, so a rebuilt route takes the rider from wherever it projects onto it
        public override void Execute()
        {
            if (path.Spline == null) bot.StartFall(); // nothing to ride: off the entrance at once
            else bot.Slide(path.Spline);
        }

        public override void Stop()
        {
            if (onFinished != null) bot.rideEnd.Unbind(onFinished);
        }

        private void Finished() => bot.StartFall();
    }

    /// <summary>Drops off the route's end into the pool; deep enough, it walks home.</summary>
    [Serializable]
    public sealed class FallState : Action
    {
        public const float Bottom = -0.9f;

        public Bot bot = null!;
        public IRoute? path;

        public void Bind(Bot owner, IRoute? route)
        {
            bot = owner;
            path = route;
        }

        public override void Start() => bot.view.PlayFall();

        public override void Execute()
        {
            bot.movement.Fall();
            if (bot.Transform.Position.Y < Bottom) bot.StartMoveBackToStart();
        }
    }

    /// <summary>Steps onto the back path, rides it to the point nearest the entrance, then walks to the entrance.</summary>
    [Serializable]
    public sealed class MoveBackToStartState : Action
    {
        public const float ArrivalDistance = 0.03f;

        public Bot bot = null!;
        public IRoute path = null!;
        public Spline spline = null!;
        public Vector3 startPoint;
        public Vector3 finishPoint;
        public bool isStartPointReached;

        // where finishPoint lies along the back path: riding past it counts as arriving, so a fast visitor
        // that steps over the arrival radius, or a back path whose nearest point to the entrance is its very
        // end, still brings the visitor home instead of dropping it off the end again and again
        private double finishPercent;
        private double percent;
        private System.Action? onFinished;

        public void Bind(Bot owner, IRoute route, Spline backPath)
        {
            bot = owner;
            path = route;
            spline = backPath;
        }

        internal void ResetHandler() => onFinished = null;

        public override void Start()
        {
            isStartPointReached = false;
            var p = bot.Transform.Position;
            startPoint = spline.ProjectSample(new Vector3(spline.Transform.Position.X, p.Y, p.Z), 0.0, 1.0).Position;
            var finish = spline.ProjectSample(bot.EntranceOf(path), 0.0, 1.0);
            finishPoint = finish.Position;
            finishPercent = finish.Percent;
            percent = 0.0;
            Subscribe();
            bot.view.PlayRun();
        }

        internal void Subscribe()
        {
            onFinished ??= Finished;
            bot.rideEnd.Bind(bot.movement, onFinished, static (m, h) => m.OnSplineFinished += h, static (m, h) => m.OnSplineFinished -= h);
        }

        public override void Execute()
        {
            bot.view.SetHeight(bot.Transform.Position.Y);
            if (!isStartPointReached)
            {
                if ((startPoint - bot.Transform.Position).LengthSquared() > ArrivalDistance) bot.Move(bot.StepTowards(startPoint));
                else isStartPointReached = true;
                return;
            }
            percent = bot.movement.MoveOnSpline(spline);
            // the end of the back path may already have moved the visitor on
            if (bot.CurrentAction != this) return;
            if (Arrived) bot.StartMoveToSlide();
        }

        public override void Stop()
        {
            if (onFinished != null) bot.rideEnd.Unbind(onFinished);
        }

        private bool Arrived => (finishPoint - bot.Transform.Position).LengthSquared() < ArrivalDistance || percent >= finishPercent;

        private void Finished()
        {
            // MoveOnSpline raises this before it returns the fraction
            percent = 1.0;
            if (Arrived) bot.StartMoveToSlide();
            else bot.StartFall();
        }
    }

    /// <summary>Pulled through the air by the merge's tweens.</summary>
    [Serializable]
    public sealed class MergeState : Action
    {
        public Bot bot = null!;
        public Vector3 mergePoint;

        public void Bind(Bot owner, Vector3 point)
        {
            bot = owner;
            mergePoint = point;
        }

        public override void Start() => bot.view.PlayFall();
    }
}
