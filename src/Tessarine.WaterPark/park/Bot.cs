using System;
using System.Numerics;
using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// A park visitor: walks to its path's entrance, rides the route, falls into the pool, walks back along the
/// back path, for ever. Trigger volumes pay it through <see cref="GiveMoney"/>.
/// </summary>
public sealed partial class Bot : Character
{
    public IdleState idleState = new();
    public MoveToSlidesState moveToSlidesState = new();
    public SlideState slideState = new();
    public FallState fallState = new();
    public MoveBackToStartState moveBackToStart = new();
    public MergeState mergeState = new();

    // the riding states' wait for the end of the spline; a copy starts empty and its states bind again
    internal readonly Subscriptions rideEnd = new();

    /// <summary>Raised for every payment with the visitor and the amount, after the Gold was added (the "+amount" pop-up listens).</summary>
    public static event Action<Bot, ulong>? OnPaid
    {
        add => onPaid.Value += value;
        remove => onPaid.Value -= value;
    }
    private static readonly SceneSlot<Action<Bot, ulong>> onPaid = new();

    /// <summary>The path this visitor rides (its spawner's path); the states do nothing useful without one.</summary>
    public IRoute? Route { get; set; }

    public int Level { get; set; } = 1;
    public ulong Income { get; set; }

    // the figure's pose, when it has one: it takes its figures at the end of this visitor's step
    private CharacterPose? pose;

    // states are plain objects copied with the visitor; their cached handlers must point at the copy's own
    // states, and a copy of a riding visitor listens for the end of its own ride
    protected override void OnCloned(Cloner cloner)
    {
        base.OnCloned(cloner);
        slideState.ResetHandler();
        moveBackToStart.ResetHandler();
        if (CurrentAction == slideState) slideState.Subscribe();
        else if (CurrentAction == moveBackToStart) moveBackToStart.Subscribe();
    }

    public void SetSpeed(float speed) => movement.SetSpeed(speed, true);

    public void CalculateIncome() => Income = BotIncome.ForLevel(Level);

    public void StartIdle() => StartAction(idleState);

    public void StartMoveToSlide()
    {
        if (Route == null) { StartIdle(); return; }
        moveToSlidesState.Bind(this, Route);
        StartAction(moveToSlidesState);
    }

    public void StartSlide()
    {
        if (Route == null) { StartIdle(); return; }
        slideState.Bind(this, Route);
        StartAction(slideState);
    }

    public void StartFall()
    {
        fallState.Bind(this, Route);
        StartAction(fallState);
    }

    public void StartMoveBackToStart()
    {
        if (Route == null) { StartIdle(); return; }
        // a level without a back path: walk straight back to the entrance
        if (Route.BackPath == null) { StartMoveToSlide(); return; }
        moveBackToStart.Bind(this, Route, Route.BackPath);
        StartAction(moveBackToStart);
    }

    public void StartMerge(Vector3 mergePoint)
    {
        mergeState.Bind(this, mergePoint);
        StartAction(mergeState);
    }

    /// <summary>
    /// Places a visitor restored from the save at a random point of its route, facing along it, already
    /// sliding: it does not walk to the entrance first.
    /// </summary>
    public void StartSlideAtRandomPoint() => StartSlideAt(Scene.Random.Value);

    /// <summary>Places the visitor at a fraction (0..1) of its route, facing along it, and starts it sliding.</summary>
    public void StartSlideAt(double fraction)
    {
        if (Route == null) { StartIdle(); return; }
        if (Route.Spline == null) { StartSlide(); return; }
        if (double.IsNaN(fraction)) fraction = 0.0;
        var sample = Route.Spline.Evaluate(Math.Clamp(fraction, 0.0, 1.0));
        movement.Teleport(sample.Position);
        // the ride advances along the facing: facing backwards would hold the visitor where it is
        if (sample.Direction.LengthSquared() > 1e-10f) Transform.Rotation = MathX.LookRotation(sample.Direction, Vector3.UnitY);
        StartSlide();
    }

    /// <summary>Pays the visitor slideLevel × its income in Gold.</summary>
    /// <summary>What pays the visitor during <see cref="OnPaid"/>: a piece's money trigger, a pool, or none.</summary>
    public Component? PaidBy { get; private set; }

    public void GiveMoney(ulong slideLevel) => GiveMoney(slideLevel, null);

    /// <summary>Pays level × income; <paramref name="by"/> tells the listeners where the Gold came from.</summary>
    public void GiveMoney(ulong slideLevel, Component? by)
    {
        ulong amount = SaturatingMultiply(slideLevel, Income);
        CurrencyController.Instance?.Gold.Add(amount);
        PaidBy = by;
        onPaid.Value?.Invoke(this, amount);
        PaidBy = null;
    }

    public void Destroy() => Scene.Destroy(GameObject);

    protected override void Start()
    {
        pose = GetComponent<CharacterPose>();
        if (CurrentAction == null) StartIdle();
    }

    protected override void Update()
    {
        CurrentAction?.Execute();
        // the pose takes its figures while this visitor's transform and animator are still in the cache: in a
        // pass of its own over a big crowd it would load them all again. Not in a merge: its tweens move the
        // visitor later in the frame
        var action = CurrentAction;
        if (pose != null && action != mergeState && action != idleState && pose.IsActiveAndEnabled) pose.TakeNow();
    }

    // a state started after the pose took its figures (a merge begun by the interface, say): take them again
    // at the end of the frame, as the pose would have without this visitor's help
    protected override void OnActionStarted() => pose?.Retake();

    // what a step reads besides the visitor: its state, its movement and transform, and the animator that the
    // pose reads (and a walker's step writes its height into)
    protected override void PrefetchFrameData()
    {
        MemoryHint.Prefetch(CurrentAction);
        MemoryHint.Prefetch(movement);
        MemoryHint.Prefetch(Transform);
        if (pose != null || CurrentAction != slideState) MemoryHint.Prefetch(view.animator);
    }

    private static ulong SaturatingMultiply(ulong a, ulong b)
    {
        ulong high = Math.BigMul(a, b, out ulong low);
        return high != 0 ? ulong.MaxValue : low;
    }

    // where a visitor gets on: the queue point, else the start of the route, else where it stands
    private Vector3 EntranceOf(IRoute route)
    {
        if (route.InitialPoint != null) return route.InitialPoint.Position;
        if (route.Spline != null) return route.Spline.EvaluatePosition(0.0);
        return Transform.Position;
    }

    // a direction for Move that stops on the target instead of stepping past it: at high speed a visitor
    // overshooting by more than the arrival radius would swing round the target for ever
    private Vector3 StepTowards(Vector3 target)
    {
        var d = target - Transform.Position;
        float length = d.Length();
        if (length <= 1e-5f) return Vector3.Zero;
        var direction = d / length;
        float step = movement.speed * Scene.Time.DeltaTime;
        return step > length ? direction * (length / step) : direction;
    }
}
