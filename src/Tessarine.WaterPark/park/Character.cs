using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// The moving, animated body of a visitor. Motion is written straight into the transform every frame: there is
/// no physics body, only the collider the park's trigger volumes see.
/// </summary>
public class Character : StateMachine
{
    public Movement movement = new();
    public View view = new();

    protected override void Awake()
    {
        movement.owner = this;
        view.owner = this;
        view.animator ??= GetComponent<Animator>();
        movement.initialSpeed = movement.speed;
        view.SetSpeed(1f);
    }

    // a copy of a live visitor must not inherit its original's listeners
    protected override void OnCloned(Cloner cloner)
    {
        movement.ClearListeners();
    }

    public void Slide(Spline spline) => movement.MoveOnSpline(spline);

    public void Move(Vector3 direction) => movement.Move(direction);

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.GameObject.CompareTag(FinishGate.FinishTag)) return;
        // the arch celebrates and completes the level itself; a bare "Finish" volume completes it at once
        var gate = other.GetComponentInParent<FinishGate>();
        if (gate != null) gate.TryPass();
        else FinishGate.Finish(Scene);
    }

    [Serializable]
    public sealed class Movement
    {
        public float speed = 2.5f;
        public bool rotate = true;
        public float rotationSmoothness = 0.2f;
        public Character owner = null!;
        public float initialSpeed;
        public Vector3 inertia;

        private System.Action? onSplineFinished;
        private SplineHint splineHint;

        /// <summary>Raised by <see cref="MoveOnSpline"/> on every frame that ends at the spline's end.</summary>
        public event System.Action? OnSplineFinished
        {
            add => onSplineFinished += value;
            remove => onSplineFinished -= value;
        }

        /// <summary>How many handlers listen to <see cref="OnSplineFinished"/>.</summary>
        public int SplineFinishedListenerCount
        {
            get
            {
                int n = 0;
                foreach (var _ in Delegate.EnumerateInvocationList(onSplineFinished)) n++;
                return n;
            }
        }

        internal void ClearListeners() => onSplineFinished = null;

        private float DeltaTime => owner.Scene.Time.DeltaTime;

        /// <summary>Walks along a world direction (not normalised here: callers pass unit vectors or zero) and turns towards it.</summary>
        public void Move(Vector3 worldDirection)
        {
            var t = owner.Transform;
            t.Position += worldDirection * speed * DeltaTime;
            LookAt(worldDirection);
        }

        /// <summary>
        /// One frame on a spline: the point a frame ahead along the facing, projected onto the whole spline.
        /// Returns the fraction reached, or -1 without a spline.
        /// </summary>
        public double MoveOnSpline(Spline spline)
        {
            if (spline == null) return -1.0;
            var t = owner.Transform;
            var ahead = t.Position + t.Forward * speed * DeltaTime;
            // the whole spline's nearest point, found by starting where last frame's was
            double percent = spline.ProjectNearby(ahead, ref splineHint, out var position, out var direction);
            // turn before moving: the rotation read just above for the facing is still the cached one then, and
            // the move does not depend on it
            LookAt(direction);
            t.Position = position;
            if (percent >= 1.0)
            {
                inertia = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero;
                onSplineFinished?.Invoke();
            }
            return percent;
        }

        /// <summary>Turns part of the way towards a direction, with world up as up; the factor is per call, not per second.</summary>
        public void LookAt(Vector3 direction)
        {
            if (!rotate || direction.LengthSquared() < 1e-10f) return;
            var t = owner.Transform;
            var target = MathX.LookRotation(direction, Vector3.UnitY);
            t.Rotation = Quaternion.Lerp(t.Rotation, target, rotationSmoothness);
        }

        public void Teleport(Vector3 worldPosition) => owner.Transform.Position = worldPosition;

        /// <summary>One frame of falling: the momentum from the slide fades by a quarter, gravity stays.</summary>
        public void Fall()
        {
            inertia += (Vector3.Zero - inertia) * 0.25f;
            owner.Transform.Position += (-Vector3.UnitY + inertia) * speed * DeltaTime * 2f;
        }

        /// <summary>Sets the speed; randomised, each visitor moves a little differently while initialSpeed keeps the plain value.</summary>
        public void SetSpeed(float value, bool randomize)
        {
            // a NaN or infinite speed would poison the position for good; a negative one walks backwards
            if (!float.IsFinite(value)) return;
            value = MathF.Max(0f, value);
            speed = value;
            initialSpeed = value;
            if (randomize) speed = MathF.Max(0f, value + owner.Scene.Random.Range(-0.1f, 0.1f));
        }
    }

    [Serializable]
    public sealed class View
    {
        public static readonly int RunId = Animator.StringToHash("Run");
        public static readonly int SlideId = Animator.StringToHash("Slide");
        public static readonly int FallId = Animator.StringToHash("Fall");
        public static readonly int SpeedId = Animator.StringToHash("Speed");
        public static readonly int YId = Animator.StringToHash("Y");

        public Character owner = null!;
        public Animator? animator;

        public void PlayRun() => animator?.SetTrigger(RunId);
        public void PlaySlide() => animator?.SetTrigger(SlideId);
        public void PlayFall() => animator?.SetTrigger(FallId);

        public void SetSpeed(float speed) => animator?.SetFloat(SpeedId, speed);

        /// <summary>"Y" is the world height mapped from −0.5..0 onto −1..1, unclamped.</summary>
        public void SetHeight(float y) => animator?.SetFloat(YId, (y + 0.5f) * 4f - 1f);
    }
}
