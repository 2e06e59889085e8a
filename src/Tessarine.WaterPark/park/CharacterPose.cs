using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// Turns a visitor's animator parameters into a procedural pose of its body parts: a run cycle paced by the
/// ground actually covered and scaled by "Speed", a wading walk blended in by "Y" when the visitor is low in
/// the water, a seated slide and a flailing fall, each blended into the next over a moment.
/// </summary>
public sealed class CharacterPose : Behaviour, IDeferredPose
{
    public Animator? animator;

    /// <summary>Pelvis pivot: everything below hangs from it, so sitting and leaning move the whole figure.</summary>
    public Transform? model;
    public Transform? head;
    public Transform? armLeft;
    public Transform? armRight;
    public Transform? legLeft;
    public Transform? legRight;

    public float blendTime = 0.18f;

    /// <summary>Ground covered by one full run cycle (two steps), so feet keep pace with the ground.</summary>
    public float strideLength = 0.6f;

    private Vector3 modelRest;
    private Vector3 lastPosition;
    private bool hasLastPosition;
    private float phase;
    private float stride;
    private System.Action<int>? onTrigger;
    private readonly Subscriptions whileEnabled = new();
    // the pose the parts were last given
    private Pose applied;
    private bool hasApplied;

    // What the frame's pose is made of, taken in LateUpdate (or early, below); the parts are posed from it only
    // when one of them is next read (drawn, mostly), so a frame that nobody draws never visits them. The pose
    // comes out the same as if it were written at once: everything it depends on is taken here.
    private bool pending;
    private int poseState, posePreviousState;
    private float poseStateTime, poseTime, poseDry, posePhase, poseStride;

    /// <summary>Run cycle position, 0..1.</summary>
    public float Phase => phase;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (model != null) modelRest = model.LocalPosition;
        onTrigger = OnTrigger;
        Defer(this);
    }

    // the parts ask this pose to write itself before anyone reads or writes them
    private void Defer(IDeferredPose? writer)
    {
        model?.SetDeferredPose(writer);
        head?.SetDeferredPose(writer);
        armLeft?.SetDeferredPose(writer);
        armRight?.SetDeferredPose(writer);
        legLeft?.SetDeferredPose(writer);
        legRight?.SetDeferredPose(writer);
    }

    protected override void OnDestroy()
    {
        Flush();
        Defer(null);
    }

    // a copy writes all its parts once, whatever its original last gave them
    protected override void OnCloned(Cloner cloner) => hasApplied = false;

    protected override void OnEnable()
    {
        hasLastPosition = false;
        if (animator != null && onTrigger != null)
            whileEnabled.Bind(animator, onTrigger, static (a, h) => a.OnTrigger += h, static (a, h) => a.OnTrigger -= h);
    }

    protected override void OnDisable()
    {
        whileEnabled.UnbindAll();
        // a pose that stops being updated keeps the last one it made
        Flush();
    }

    // the pose is the only reader of these triggers: it enters the state at once, so two triggers in one
    // frame (a walk that turns into a slide on arrival) end in the later one
    private void OnTrigger(int id)
    {
        if (animator == null) return;
        if (id != Character.View.RunId && id != Character.View.SlideId && id != Character.View.FallId) return;
        animator.ResetTrigger(id);
        animator.SetState(id);
    }

    // The frame whose figures were taken early, by the visitor's own update (TakeNow), and what taking them
    // replaced, so that a visitor moved or turned to another state after that can be taken again from where it
    // stood: the pose then comes out exactly as if it had been taken here, at the end of the frame.
    private int takenEarly = -1;
    private Vector3 lastPositionBefore;
    private bool hasLastPositionBefore;
    private float phaseBefore, strideBefore;

    /// <summary>
    /// Takes this frame's figures now, while the visitor's transform and animator are in the cache after its
    /// step, instead of in the pass over every pose after the tweens. Only for a visitor nothing else moves
    /// later in the frame; <see cref="Retake"/> undoes it when something does.
    /// </summary>
    public void TakeNow()
    {
        lastPositionBefore = lastPosition;
        hasLastPositionBefore = hasLastPosition;
        phaseBefore = phase;
        strideBefore = stride;
        Take();
        takenEarly = Scene.Time.FrameCount;
    }

    /// <summary>The visitor changed after <see cref="TakeNow"/> this frame: take its figures at the end of the frame after all.</summary>
    public void Retake()
    {
        if (takenEarly != Scene.Time.FrameCount) return;
        takenEarly = -1;
        lastPosition = lastPositionBefore;
        hasLastPosition = hasLastPositionBefore;
        phase = phaseBefore;
        stride = strideBefore;
    }

    protected override void LateUpdate()
    {
        if (takenEarly == Scene.Time.FrameCount) return;
        Take();
    }

    private void Take()
    {
        if (animator == null) return;
        float dt = Scene.Time.DeltaTime;
        var position = Transform.Position;
        float groundSpeed = 0f;
        if (hasLastPosition && dt > 0f)
        {
            var d = position - lastPosition;
            d.Y = 0f;
            // a teleport (the pool, a merge) is not a sprint
            groundSpeed = MathF.Min(d.Length() / dt, 8f);
        }
        lastPosition = position;
        hasLastPosition = true;

        float speedScale = animator.GetFloat(Character.View.SpeedId);
        if (!float.IsFinite(speedScale) || speedScale < 0f) speedScale = 0f;
        phase += groundSpeed / MathF.Max(strideLength, 0.05f) * speedScale * dt;
        phase -= MathF.Floor(phase);
        // stride amplitude eases in and out so a visitor stopping does not freeze mid-step
        stride = MathX.MoveTowards(stride, MathX.Clamp01(groundSpeed / 1.2f), dt * 6f);

        poseState = animator.State;
        posePreviousState = animator.PreviousState;
        poseStateTime = animator.StateTime;
        poseTime = (float)Scene.Time.TimeSinceStart;
        // "Y" is 1 at ground level and −1 half a unit down in the water
        poseDry = MathX.Clamp01((animator.GetFloat(Character.View.YId) + 1f) * 0.5f);
        posePhase = phase;
        poseStride = stride;
        pending = true;
    }

    /// <summary>Poses the parts from the last frame's figures, if that has not been done yet.</summary>
    public void Flush()
    {
        if (!pending) return;
        // before the writes: each part asks for a flush as it is written
        pending = false;
        var pose = PoseOf(poseState);
        if (blendTime > 0f && poseStateTime < blendTime)
        {
            float k = poseStateTime / blendTime;
            pose = Pose.Lerp(PoseOf(posePreviousState), pose, k * k * (3f - 2f * k));
        }
        Apply(in pose);
    }

    private Pose PoseOf(int state)
    {
        float t = poseTime;
        if (state == Character.View.SlideId) return Pose.Slide(t);
        if (state == Character.View.FallId) return Pose.Fall(t);
        if (state == Character.View.RunId) return Pose.Lerp(Pose.Wade(posePhase, poseStride), Pose.Run(posePhase, poseStride), poseDry);
        return default;
    }

    // A part is written only when its angles differ from the ones it was last given: a seated rider's legs
    // and head hold still for the whole slide, and each part is an object of its own, somewhere else in
    // memory, that a crowd would otherwise visit every frame for nothing. Nothing else moves these parts.
    private void Apply(in Pose p)
    {
        bool all = !hasApplied;
        ref var was = ref applied;
        if (model != null && (all || Differs(p.Lift, was.Lift) || Differs(p.Lean, was.Lean)))
        {
            model.LocalPosition = modelRest + new Vector3(0f, p.Lift, 0f);
            model.LocalRotation = MathX.Euler(p.Lean, 0f, 0f);
        }
        if (head != null && (all || Differs(p.Head, was.Head))) head.LocalRotation = MathX.Euler(p.Head, 0f, 0f);
        if (armLeft != null && (all || Differs(p.ArmLeftPitch, was.ArmLeftPitch) || Differs(p.ArmLeftOut, was.ArmLeftOut)))
            armLeft.LocalRotation = MathX.Euler(p.ArmLeftPitch, 0f, -p.ArmLeftOut);
        if (armRight != null && (all || Differs(p.ArmRightPitch, was.ArmRightPitch) || Differs(p.ArmRightOut, was.ArmRightOut)))
            armRight.LocalRotation = MathX.Euler(p.ArmRightPitch, 0f, p.ArmRightOut);
        bool legOut = Differs(p.LegOut, was.LegOut);
        if (legLeft != null && (all || legOut || Differs(p.LegLeftPitch, was.LegLeftPitch))) legLeft.LocalRotation = MathX.Euler(p.LegLeftPitch, 0f, -p.LegOut);
        if (legRight != null && (all || legOut || Differs(p.LegRightPitch, was.LegRightPitch))) legRight.LocalRotation = MathX.Euler(p.LegRightPitch, 0f, p.LegOut);
        applied = p;
        hasApplied = true;
    }

    // bit for bit, so a NaN is always written and −0 is not taken for 0
    private static bool Differs(float a, float b) => BitConverter.SingleToInt32Bits(a) != BitConverter.SingleToInt32Bits(b);

    // Angles in degrees. Limbs hang down from their pivots: a negative pitch swings them forward, "Out" lifts
    // them sideways away from the body; a positive lean tips the figure forward.
    private struct Pose
    {
        public float Lift, Lean, Head;
        public float ArmLeftPitch, ArmLeftOut, ArmRightPitch, ArmRightOut;
        public float LegLeftPitch, LegRightPitch, LegOut;

        public static Pose Run(float phase, float amount)
        {
            float s = MathF.Sin(phase * MathF.Tau) * amount;
            return new Pose
            {
                Lift = 0.035f * amount * MathF.Abs(MathF.Cos(phase * MathF.Tau)),
                Lean = 10f * amount,
                Head = -6f * amount,
                LegLeftPitch = -38f * s,
                LegRightPitch = 38f * s,
                ArmLeftPitch = 42f * s,
                ArmRightPitch = -42f * s,
                ArmLeftOut = 8f,
                ArmRightOut = 8f,
            };
        }

        // waist-deep: short steps, arms held up out of the water
        public static Pose Wade(float phase, float amount)
        {
            float s = MathF.Sin(phase * MathF.Tau) * amount;
            return new Pose
            {
                Lift = -0.02f,
                Lean = 4f,
                LegLeftPitch = -18f * s,
                LegRightPitch = 18f * s,
                ArmLeftPitch = -70f + 12f * s,
                ArmRightPitch = -70f - 12f * s,
                ArmLeftOut = 35f,
                ArmRightOut = 35f,
            };
        }

        // seated in the channel, leaning back, arms out to the rims
        public static Pose Slide(float time)
        {
            float wobble = MathF.Sin(time * 3.1f) * 6f;
            return new Pose
            {
                Lift = -0.2f,
                Lean = -25f,
                Head = 14f,
                LegLeftPitch = -84f,
                LegRightPitch = -84f,
                LegOut = 6f,
                ArmLeftPitch = -25f + wobble,
                ArmRightPitch = -25f - wobble,
                ArmLeftOut = 68f,
                ArmRightOut = 68f,
            };
        }

        // arms up over the head, legs kicking
        public static Pose Fall(float time)
        {
            float flail = MathF.Sin(time * 14f);
            return new Pose
            {
                Lean = -8f,
                Head = -10f,
                ArmLeftPitch = -160f + 15f * flail,
                ArmRightPitch = -160f - 15f * flail,
                ArmLeftOut = 22f,
                ArmRightOut = 22f,
                LegLeftPitch = -28f * flail,
                LegRightPitch = 28f * flail,
                LegOut = 10f,
            };
        }

        public static Pose Lerp(in Pose a, in Pose b, float k) => new()
        {
            Lift = a.Lift + (b.Lift - a.Lift) * k,
            Lean = a.Lean + (b.Lean - a.Lean) * k,
            Head = a.Head + (b.Head - a.Head) * k,
            ArmLeftPitch = a.ArmLeftPitch + (b.ArmLeftPitch - a.ArmLeftPitch) * k,
            ArmLeftOut = a.ArmLeftOut + (b.ArmLeftOut - a.ArmLeftOut) * k,
            ArmRightPitch = a.ArmRightPitch + (b.ArmRightPitch - a.ArmRightPitch) * k,
            ArmRightOut = a.ArmRightOut + (b.ArmRightOut - a.ArmRightOut) * k,
            LegLeftPitch = a.LegLeftPitch + (b.LegLeftPitch - a.LegLeftPitch) * k,
            LegRightPitch = a.LegRightPitch + (b.LegRightPitch - a.LegRightPitch) * k,
            LegOut = a.LegOut + (b.LegOut - a.LegOut) * k,
        };
    }
}
