using System;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.MergeSystem;
using Tessarine.Park;
using Tessarine.Platform;

namespace Tessarine.Content;

/// <summary>
/// The sounds the game's events make: a merge, a piece, visitor or building bought, a rider paid, the level
/// completed. It sits beside the <see cref="SoundController"/> and above the board, the park and the level
/// flow, so the sound player itself knows none of them.
/// </summary>
public sealed class SoundCues : Behaviour
{
    /// <summary>The player the cues go to; the one on the same object when unset.</summary>
    public SoundController? sounds;

    // the class-wide events while enabled; the level's completion from Start until destroyed
    private readonly Subscriptions whileEnabled = new();
    private readonly Subscriptions untilDestroyed = new();

    protected override void Awake() => sounds ??= GetComponent<SoundController>();

    protected override void OnEnable()
    {
        whileEnabled.Bind(MergeSystem.MergeSystem.OnMerge, (Action<Item>)OnMerged);
        whileEnabled.Bind(MergeSystem.MergeSystem.OnItemBought, (Action<Item>)OnPieceBought);
        whileEnabled.Bind(BotsSpawner.OnVisitorBought, (Action<Bot>)OnVisitorBought);
        whileEnabled.Bind(Building.OnBuildingBought, (Action<Building>)OnBuildingBought);
        whileEnabled.BindStatic((Action<Bot, ulong>)OnPaid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    // the level controller wakes after the sounds; every controller is awake by the first Start
    protected override void Start()
    {
        var level = LevelController.Instance;
        if (level != null)
            untilDestroyed.Bind(level, (Action)OnLevelComplete, static (l, h) => l.OnLevelComplete += h, static (l, h) => l.OnLevelComplete -= h);
    }

    protected override void OnDestroy() => untilDestroyed.UnbindAll();

    private void OnMerged(Item item) => sounds?.Play(SoundEffect.Merge);
    private void OnPieceBought(Item item) => sounds?.Play(SoundEffect.Purchase);
    private void OnVisitorBought(Bot bot) => sounds?.Play(SoundEffect.Purchase);
    private void OnBuildingBought(Building building) => sounds?.Play(SoundEffect.Purchase);
    private void OnPaid(Bot bot, ulong amount) => sounds?.Play(SoundEffect.Coin);
    private void OnLevelComplete() => sounds?.Play(SoundEffect.LevelComplete);
}
