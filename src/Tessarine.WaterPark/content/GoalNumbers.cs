namespace Tessarine.Content;

/// <summary>
/// What each level asks the park to earn from rides: the first levels' targets as listed, then every further
/// level the previous target times the growth plus the step (see <see cref="Game.LevelGoal.TargetFor"/>).
/// </summary>
public sealed class GoalNumbers
{
    public ulong[] Targets { get; init; } = { 20_000 };
    public float Growth { get; init; } = 1f;
    public ulong Step { get; init; } = 1_000_000;
}
