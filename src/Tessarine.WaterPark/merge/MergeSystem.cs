using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Economy;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.MergeSystem;

/// <summary>
/// The merge board's controller: creates items in cells, lets the player pick, drag and drop them, merges
/// two equal items into the next level, sells items through the sell areas, buys new ones, and saves the board.
/// </summary>
public sealed partial class MergeSystem : Behaviour
{
    /// <summary>
    /// Save and Load share these three keys; renaming one makes Load miss the data in existing
    /// saves.
    /// </summary>
    public const string ItemsKey = "MergeSystem.Items";
    public const string CellsGroupsKey = "MergeSystem.CellsGroups";
    public const string ProgressKey = "MergeSystem.Progress";

    public static GameEvent<Item> OnMerge => onMerge.Value;
    private static readonly SceneLocal<GameEvent<Item>> onMerge = new();
    public static GameEvent<Item> OnNewMerge => onNewMerge.Value;
    private static readonly SceneLocal<GameEvent<Item>> onNewMerge = new();
    public static GameEvent<Item> OnItemBought => onItemBought.Value;
    private static readonly SceneLocal<GameEvent<Item>> onItemBought = new();
    public static GameEvent<Item> OnItemPicked => onItemPicked.Value;
    private static readonly SceneLocal<GameEvent<Item>> onItemPicked = new();
    public static GameEvent<Item> OnItemDroped => onItemDroped.Value;
    private static readonly SceneLocal<GameEvent<Item>> onItemDroped = new();
    public static GameEvent<Item> OnItemDropedImmediately => onItemDropedImmediately.Value;
    private static readonly SceneLocal<GameEvent<Item>> onItemDropedImmediately = new();

    public Grid? grid;
    public SellArea[] sellAreas = Array.Empty<SellArea>();
    [NonCloned] public MergeSystemData data = new();
    public IdleProgress idleProgress = new();
    /// <summary>
    /// A bit mask, not a layer number: 1 &lt;&lt; 8 selects layer 8. The pick cast and SellArea
    /// both test against it.
    /// </summary>
    public int mergeItemsLayer = 1 << 8;
    public float pickedItemOffset = 1f;
    public float responsiveness = 0.1f;

    /// <summary>
    /// How far from a cell's centre, along the board's own axes, a release still counts as a drop on that cell
    /// (world units). Further out the finger is off the deck, over the park or over a button, and the piece
    /// goes home instead of jumping to whichever cell happens to be nearest.
    /// </summary>
    public float dropReach = 1.5f;

    /// <summary>Says "Board full" beside the purchase button while no cell is free, the one grey state its price does not explain.</summary>
    public Tessarine.Controls.ButtonReason? buyReason;

    /// <summary>Shows a newly reached level (the new-item window subscribes when it exists).</summary>
    public static event Action<Item, string>? NewItemUnlocked
    {
        add => newItemUnlocked.Value += value;
        remove => newItemUnlocked.Value -= value;
    }
    private static readonly SceneSlot<Action<Item, string>> newItemUnlocked = new();

    public Grid Grid => grid!;
    public SellArea[] SellAreas => sellAreas;
    public int MergeItemsLayer => mergeItemsLayer;
    /// <summary>
    /// Keeps its last value after a drop, so test IsItemPicked as well, as IsPicked does.
    /// </summary>
    public Item? PickedItem { get; private set; }
    public bool IsItemPicked { get; private set; }
    public List<Item> Items { get; } = new();
    /// <summary>
    /// Not saved as such: Load rebuilds it from the highest restored piece, and Merge raises it.
    /// </summary>
    public int MaxMergedLevel { get; private set; }
    public IdleProgress CurrentProgress => idleProgress;
    public ulong InitialPrice => idleProgress.InitialPrice;
    public ulong GetPrice(int level) => idleProgress.GetPrice(level);

    // merges whose move is still running, so picking the target can cancel it cleanly
    private readonly List<(Item Mover, Item Target)> pendingMerges = new();

    private readonly Subscriptions whileEnabled = new();

    protected override void Awake()
    {
        Load();
        for (int i = 0; i < sellAreas.Length; i++) sellAreas[i].Initialize(this);
    }

    protected override void OnEnable()
    {
        whileEnabled.Bind(Item.OnDestroyed, OnItemDestroyed);
        whileEnabled.Bind(idleProgress, (Action)BuyItem, static (p, h) => p.OnClick += h, static (p, h) => p.OnClick -= h);
        if (CurrencyController.Instance is { } currency) whileEnabled.Bind(currency.Gold.OnChanged, OnGoldChanged);
        if (grid != null) whileEnabled.Bind(grid, (Action)CheckButtonInteractivity, static (g, h) => g.OnChange += h, static (g, h) => g.OnChange -= h);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    private void OnGoldChanged(ulong amount) => CheckButtonInteractivity();

    /// <summary>
    /// Sets the button once for the restored board; afterwards only changes of Gold or of the grid
    /// trigger the check.
    /// </summary>
    protected override void Start() => CheckButtonInteractivity();

    protected override void Update()
    {
        if (!IsItemPicked) return;
        var held = PickedItem;
        if (held == null || held.IsDestroyed)
        {
            // the held item went away under the finger (merged or sold by another path): end the hold
            IsItemPicked = false;
            HideSellAreas();
            return;
        }
        var rig = CameraController.Instance?.Camera;
        if (rig == null) return;
        var p = rig.GetPlanePoint(Grid.Plane);
        var target = p + pickedItemOffset * Vector3.UnitY;
        // With responsiveness 0.1 the factor is 0.9 × 0.65 = 0.585. The clamp keeps it at 0 when
        // responsiveness is set above 1.
        held.MoveTo(target, Math.Clamp((1f - responsiveness) * 0.65f, 0f, 1f));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Save();
    }

    /// <summary>
    /// Clears the item out of both lists, whether it was the mover or the target of a merge. The
    /// loop runs backwards because RemoveAt shifts the later entries down. A held item is left to
    /// Update, which notices IsDestroyed and ends the hold.
    /// </summary>
    private void OnItemDestroyed(Item item)
    {
        Items.Remove(item);
        for (int i = pendingMerges.Count - 1; i >= 0; i--)
            if (pendingMerges[i].Mover == item || pendingMerges[i].Target == item) pendingMerges.RemoveAt(i);
    }

    public bool IsPicked(Item item) => item == PickedItem && IsItemPicked;

    /// <summary>
    /// Returns true only when a new hold begins. A second pick during a hold is refused, so
    /// PickedItem is not replaced under the finger.
    /// </summary>
    public bool TryPickItem()
    {
        if (IsItemPicked) return false;
        var rig = CameraController.Instance?.Camera;
        if (rig == null) return false;
        if (!Scene.Physics.SphereCast(rig.GetScreenPointerRay(), 0.4f, 128f, mergeItemsLayer, out var hit)) return false;
        // The collider may sit on a child object of the piece, so the parents are searched when it
        // carries no Item itself.
        var item = hit.Collider.GetComponent<Item>() ?? hit.Collider.GetComponentInParent<Item>();
        if (item == null || item.IsDestroyed) return false;

        CancelMergeOnto(item);
        PickedItem = item;
        IsItemPicked = true;
        item.Stop();
        // The picked piece may itself be travelling to a merge. If its entry stayed, picking the
        // target later would send this piece home although the merge had been given up.
        RemovePendingMergeOf(item);
        item.Popup();
        OnItemPicked.Invoke(item);
        ShowSellAreas();
        VibrationController.Instance?.TriggerLightImpact();
        return true;
    }

    // Picking the target of a merge whose move is still running: the mover goes home and nothing is lost.
    private void CancelMergeOnto(Item target)
    {
        for (int i = pendingMerges.Count - 1; i >= 0; i--)
        {
            if (pendingMerges[i].Target != target) continue;
            var mover = pendingMerges[i].Mover;
            pendingMerges.RemoveAt(i);
            if (mover.IsAlive)
            {
                // A piece restored or bought has no callbacks until they are first needed; this
                // makes sure onHome exists.
                PrepareCallbacks(mover);
                mover.MoveBackToCell(responsiveness, mover.onHome);
            }
        }
    }

    private void RemovePendingMergeOf(Item mover)
    {
        for (int i = pendingMerges.Count - 1; i >= 0; i--)
            if (pendingMerges[i].Mover == mover) pendingMerges.RemoveAt(i);
    }

    public bool TryDropItem()
    {
        if (!IsItemPicked) return false;
        var held = PickedItem!;
        IsItemPicked = false;
        if (held.IsDestroyed)
        {
            HideSellAreas();
            return true;
        }
        var rig = CameraController.Instance?.Camera;
        var p = rig != null ? rig.GetPlanePoint(Grid.Plane) : held.Transform.Position;
        var target = Grid.GetClosestCell(p);
        if (target != null && !IsWithinReach(target, p)) target = null;

        PrepareCallbacks(held);
        if (target != null && target != held.Cell && !target.IsFree && target.Child is Item t
            && t.Level == held.Level && t.GetType() == held.GetType())
        {
            pendingMerges.Add((held, t));
            held.mergeTarget = t;
            held.MoveTo(target.Position, responsiveness, held.onMerged);
            HideSellAreas();
            VibrationController.Instance?.TriggerLightImpact();
            return true;
        }
        if (target != null && target.IsFree)
        {
            held.dropCell = target;
            held.MoveTo(target.Position, responsiveness, held.onLanded);
            OnItemDropedImmediately.Invoke(held);
        }
        else
        {
            // a sale takes the piece where it is; otherwise a refusal on the board says why it flies home
            bool selling = false;
            for (int i = 0; i < sellAreas.Length; i++) selling |= sellAreas[i].IsInSellArea(held);
            if (target != null && target != held.Cell && !selling) SayWhyRefused(target);
            held.MoveBackToCell(responsiveness, held.onHome);
            OnItemDropedImmediately.Invoke(held);
        }
        HideSellAreas();
        VibrationController.Instance?.TriggerLightImpact();
        return true;
    }

    // measured in the grid's frame, so a tilted deck keeps square cells
    private bool IsWithinReach(Cell cell, Vector3 point)
    {
        var frame = Grid.Transform;
        var d = frame.InverseTransformPoint(point) - frame.InverseTransformPoint(cell.Position);
        // Height is ignored and each axis is tested alone, which gives a square. With a reach of
        // 1.5, an offset of (1.4, 1.4) counts and (1.6, 0) does not.
        return MathF.Abs(d.X) <= dropReach && MathF.Abs(d.Z) <= dropReach;
    }

    // The three ways a drop's move can end, made once per item: they act on that item even when another
    // item has been picked up meanwhile.
    private void PrepareCallbacks(Item item)
    {
        // The three callbacks are assigned together, so onLanded alone tells whether they exist.
        if (item.onLanded == null) MakeCallbacks(item);
    }

    // kept apart from the check above: a method whose lambdas capture the item allocates their closure on entry
    private void MakeCallbacks(Item item)
    {
        item.onLanded = () =>
        {
            var cell = item.dropCell;
            // Taking the cell and clearing it makes a repeated call do nothing; onMerged treats
            // mergeTarget the same way.
            item.dropCell = null;
            if (cell == null) return;
            cell.Attach(item);
            OnItemDroped.Invoke(item);
        };
        item.onHome = () => OnItemDroped.Invoke(item);
        item.onMerged = () =>
        {
            var target = item.mergeTarget;
            item.mergeTarget = null;
            if (target != null) Merge(item, target);
        };
    }

    private void Merge(Item current, Item target)
    {
        RemovePendingMergeOf(current);
        if (current.IsDestroyed || target.IsDestroyed) return;
        int level = current.Level + 1;
        var cell = target.Cell;
        current.Destruct();
        target.Destruct();
        if (cell == null) return;
        var item = SpawnItem(level, cell);
        item.Popup();
        OnMerge.Invoke(item);
        VibrationController.Instance?.TriggerMediumImpact();
        ParticlesController.Instance?.SmokePs?.PlaySequence(item.Transform.Position);
        if (item.Level > MaxMergedLevel)
        {
            MaxMergedLevel = item.Level;
            newItemUnlocked.Value?.Invoke(item, Tessarine.Locale.Localization.Of(Scene).Format(Tessarine.Locale.TextKeys.NewItemHeader, item.Level));
            OnNewMerge.Invoke(item);
        }
    }

    public Item SpawnItem(int itemLevel, Cell cell) => SpawnItem(data.GetItemPrefab(itemLevel), cell, itemLevel);

    public Item SpawnItem(Item prefab, Cell cell, int itemLevel)
    {
        var copy = Scene.Instantiate(prefab, Transform);
        cell.Attach(copy);
        Items.Add(copy);
        // The template cannot tell the level, because templates repeat: with 10 of them, level 12
        // uses the one for level 2.
        copy.SetLevel(itemLevel);
        return copy;
    }

    /// <summary>
    /// Returns null when the board is full; both buying methods then stop without raising their
    /// event.
    /// </summary>
    public Item? SpawnItemAtFreeCell(int itemLevel)
    {
        var cell = Grid.GetFreeCell();
        return cell == null ? null : SpawnItem(itemLevel, cell);
    }

    public Item? SpawnCurrentMinLevelItemAtFreeCell() => SpawnItemAtFreeCell(idleProgress.CurrentLevel);

    public void BuyItem()
    {
        var gold = CurrencyController.Instance?.Gold;
        if (gold == null) return;
        ulong price = idleProgress.GetPriceAtLevel(idleProgress.CurrentLevel);
        if (gold.Amount < price) return;
        // Spawning comes before payment, so a full board costs nothing and does not advance the
        // shop.
        var item = SpawnCurrentMinLevelItemAtFreeCell();
        if (item == null) return;
        gold.Reduce(price);
        idleProgress.LevelUp();
        VibrationController.Instance?.TriggerLightImpact();
        OnItemBought.Invoke(item);
    }

    /// <summary>
    /// Gives the piece without checking or taking Gold and without advancing the shop level.
    /// </summary>
    public void BuyItemSilent()
    {
        var item = SpawnCurrentMinLevelItemAtFreeCell();
        if (item == null) return;
        VibrationController.Instance?.TriggerLightImpact();
        OnItemBought.Invoke(item);
    }

    public void CheckButtonInteractivity()
    {
        if (grid == null) return;
        if (Grid.FreeCellsCount <= 0)
        {
            idleProgress.UpdateInteractivity(false);
            buyReason?.ShowKey(Tessarine.Locale.TextKeys.BoardFull);
            return;
        }
        buyReason?.Hide();
        ulong gold = CurrencyController.Instance?.Gold.Amount ?? 0;
        idleProgress.UpdateInteractivity(gold >= idleProgress.GetPriceAtLevel(idleProgress.CurrentLevel));
    }

    /// <summary>The colour of the short reason shown where a drop was refused.</summary>
    public static readonly Color RefusedColor = Color.FromHex("#FF7A6B");

    /// <summary>Seconds the reason for a refused drop stays up.</summary>
    public float refusedNoticeTime = 1.1f;

    /// <summary>The last reason shown for a refused drop (a text key), or none yet.</summary>
    public string? LastRefusal { get; private set; }

    // a locked cell (a crate, or a path not open yet) or a piece of another level: a word over the cell
    private void SayWhyRefused(Cell target)
    {
        string key;
        if (target.IsLocked) key = Tessarine.Locale.TextKeys.RefusedLocked;
        else if (target.Child is Item) key = Tessarine.Locale.TextKeys.RefusedNotSameLevel;
        else return;
        LastRefusal = key;
        var text = Tessarine.Locale.Localization.Of(Scene).Get(key);
        Tessarine.Controls.ScoreTextSpawner.Instance?.ShowNotice(target.Position + new Vector3(0f, 1.2f, 0f), text, RefusedColor, refusedNoticeTime);
    }

    private void ShowSellAreas()
    {
        if (!TutorialProgress.IsCompleted(Scene) || Grid.ItemsCount < 2) return;
        for (int i = 0; i < sellAreas.Length; i++) sellAreas[i].Show();
    }

    private void HideSellAreas()
    {
        for (int i = 0; i < sellAreas.Length; i++) sellAreas[i].Hide();
    }

    public void Save()
    {
        if (!TutorialProgress.IsCompleted(Scene) || grid == null) return;
        var records = new List<IMergeable.SaveData>(Items.Count);
        foreach (var item in Items) records.Add(new IMergeable.SaveData(item.Level, Grid.GetIndex(item.Cell)));
        using (Scene.Save.Batch())
        {
            Scene.Save.SetRecords(ItemsKey, records);
            Scene.Save.SetIntList(CellsGroupsKey, Grid.CreateSaveData());
            Scene.Save.SetRecord(ProgressKey, idleProgress.CreateSaveData());
        }
    }

    public void Load()
    {
        if (grid == null) return;
        var records = Scene.Save.GetRecords<IMergeable.SaveData>(ItemsKey);
        int maxLevel = SaveLimits.Current.MaxItemLevel;
        // one warning for all the skipped pieces: a damaged save could otherwise fill the log
        var skipped = new WarningSummary();
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r.cellIndex < 0 || r.cellIndex >= Grid.Cells.Length)
            {
                skipped.Add($"[{i}] (level {r.level}, cell {r.cellIndex}) lies outside the board of {Grid.Cells.Length} cells");
                continue;
            }
            if (r.level < 1 || r.level > maxLevel)
            {
                skipped.Add($"[{i}] (level {r.level}, cell {r.cellIndex}) has a level outside 1 to {maxLevel}");
                continue;
            }
            var cell = Grid.GetCell(r.cellIndex);
            if (cell.HasItem)
            {
                skipped.Add($"[{i}] (level {r.level}, cell {r.cellIndex}) names a cell that an earlier record already filled");
                continue;
            }
            SpawnItem(r.level, cell);
            if (r.level > MaxMergedLevel) MaxMergedLevel = r.level;
        }
        skipped.Report(Scene.Log, $"save.json: skipped {skipped.Count} of the {records.Count} saved pieces of {ItemsKey}");
        Grid.InitializeCellGroups(ReadBoughtGroups());
        var progress = Scene.Save.GetRecord(ProgressKey, new IdleProgress.SaveData(0, 1));
        int maxShop = SaveLimits.Current.MaxShopLevel;
        if (progress.level > maxShop)
        {
            Scene.Log.Warning($"save.json: {ProgressKey} asks for shop level {progress.level}; the shop goes no higher than {maxShop} and starts there");
            progress = new IdleProgress.SaveData(0, maxShop);
        }
        idleProgress.Initialize(progress, data);
    }

    // The ids of the bought cell groups; an id that no group of this board has, or one listed twice, is
    // dropped with one warning, and every group the list names stays bought.
    private List<int> ReadBoughtGroups()
    {
        var saved = Scene.Save.GetIntList(CellsGroupsKey);
        var groups = Grid.cellsGroups;
        var kept = new List<int>(Math.Min(saved.Count, groups.Length));
        WarningSummary? dropped = null;
        for (int at = 0; at < saved.Count; at++)
        {
            int id = saved[at];
            bool known = false;
            for (int g = 0; g < groups.Length && !known; g++) known = groups[g] != null && groups[g].Id == id;
            if (!known) (dropped ??= new()).Add(string.Create(CultureInfo.InvariantCulture, $"[{at}] {id} is no cell group of this board"));
            else if (kept.Contains(id)) (dropped ??= new()).Add(string.Create(CultureInfo.InvariantCulture, $"[{at}] group {id} is listed twice"));
            else kept.Add(id);
        }
        if (dropped != null)
            Scene.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"save.json: key '{CellsGroupsKey}': dropped {dropped.Count} of its {saved.Count} ids ({dropped.Details}) and kept the other {kept.Count}"));
        return kept;
    }
}
