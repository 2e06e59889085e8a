using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.MergeSystem;

namespace Tessarine.Debug;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>
/// A scripted player for soak runs and benchmarks. It plays only through the pointer, as a person would:
/// it presses the purchase button when it can, drags equal pieces onto each other, now and then tidies a
/// piece onto a free cell or drops one into a sell area, and buys locked cells when it has the Gems,
/// pausing like a human between moves. Its choices come from its own seeded generator, so a run repeats.
/// </summary>
public sealed class AutoPlayer
{
    private readonly Scene scene;
    private readonly Random rng;
    private readonly Queue<(Vector2 Position, bool Down)> script = new();
    private readonly List<Item> scratch = new();
    private float pause = 1.5f;
    private readonly WindowPilot pilot;
    private Vector2 pointer;

    /// <summary>Moves made so far, by kind: buy, merge, tidy, sell, group.</summary>
    public int Buys { get; private set; }
    public int Merges { get; private set; }
    public int Tidies { get; private set; }
    public int Sells { get; private set; }
    public int Groups { get; private set; }
    public int Visitors { get; private set; }
    public int Buildings { get; private set; }
    public int VisitorMerges { get; private set; }
    public int Speeds { get; private set; }
    public int ZoneSwitches { get; private set; }
    public int Hints { get; private set; }

    public AutoPlayer(Scene scene, int seed)
    {
        this.scene = scene;
        rng = new Random(seed);
        pilot = new WindowPilot(rng);
        pointer = new Vector2(scene.Screen.Width * 0.5f, scene.Screen.Height * 0.5f);
    }

    /// <summary>Sets the pointer for the coming frame; call before the frame runs.</summary>
    public void Tick(float dt)
    {
        if (script.Count > 0)
        {
            var (p, down) = script.Dequeue();
            pointer = p;
            scene.Input.SetPointer(p, down);
            if (script.Count == 0) pause = 0.25f + (float)rng.NextDouble() * 0.9f;
            return;
        }
        scene.Input.SetPointer(pointer, false);
        pause -= dt;
        if (pause > 0f) return;
        if (PlanWindows(dt)) return;
        if (!Plan()) pause = 0.5f;
    }

    /// <summary>What it pressed in the windows between levels.</summary>
    public WindowPilot Windows => pilot;

    // a window between levels takes every press until it is answered
    private bool PlanWindows(float dt)
    {
        var button = pilot.Choose(dt, out bool quick);
        if (button != null)
        {
            if (quick) Tap(CentreOf(button));
            else Click(CentreOf(button));
            return true;
        }
        // the gauge is watched frame by frame
        if (pilot.Watching) pause = 0f;
        return pilot.Watching;
    }

    private bool Plan()
    {
        var board = GameManager.Instance?.MergeSystem;
        var player = PlayerController.Inctance;
        var cam = scene.MainCamera;
        if (board == null || cam == null || player == null || board.IsItemPicked) return false;
        if (HUD.Instance is not { IsOpen: true } hud) return false;
        // a hint on screen is what a new player follows, board input or not
        if (FollowHint(hud, cam)) return true;
        if (!player.IsEnabled) return false;

        var level = GameManager.Instance?.Level;
        if (level != null && level.CurrentZone == Park.Level.Zone.Visitors) return PlanVisitors(level);
        var buy = board.CurrentProgress.idleButtonProgress;
        bool canBuyPiece = buy != null && buy.isInteractive;
        // slides come first: visitors earn nothing on an empty path; but with a slide and nobody to ride it a
        // person buys the first visitor before spending the rest on pieces
        bool firstVisitor = board.Items.Count >= 1 && (Park.BotsManager.Instance?.activeBots.Count ?? 0) == 0;
        if (level != null && (board.Items.Count >= 3 || !canBuyPiece || firstVisitor) && WantsVisitorsZone(level) && (firstVisitor || rng.NextDouble() < 0.6))
        {
            SwitchZone(HUD.Instance!.visitorsZoneButton);
            return true;
        }

        double roll = rng.NextDouble();
        if (TryGroup(board)) return true;
        if (level != null && roll < 0.5 && TryExtendRoute(board, level, cam)) return true;
        if (roll < 0.05 && TrySell(board, cam)) return true;
        if (roll < 0.12 && TryTidy(board, cam)) return true;
        if (roll < 0.85 && TryMerge(board, cam)) return true;
        if (TryBuy(board)) return true;
        return TryMerge(board, cam);
    }

    // A shaded screen leaves one control to press, the one under its cut-out; the merge hint's finger shows
    // which piece goes onto which.
    private bool FollowHint(HUD hud, Camera cam)
    {
        var merge = hud.TutorialMerge;
        if (merge != null && merge.GameObject.ActiveInHierarchy && !merge.IsHidden)
        {
            var from = merge.from;
            var to = merge.to;
            if (from == null || to == null || from.IsDestroyed || to.IsDestroyed) return false;
            Drag(Screen(cam, from.Position), Screen(cam, to.Position));
            Merges++;
            return true;
        }
        var masks = hints;
        masks[0] = hud.TutorialMaskBuy;
        masks[1] = hud.TutorialMaskVisitor;
        masks[2] = hud.TutorialMaskMerge;
        masks[3] = hud.TutorialMaskBack;
        masks[4] = hud.TutorialMaskDown;
        // a hint after the tutorial is followed too: it leaves the same one control to press
        masks[5] = TutorialHints.Instance?.ActiveMask;
        foreach (var mask in masks)
        {
            if (mask == null || !mask.GameObject.ActiveInHierarchy || mask.IsHidden) continue;
            var target = mask.GetComponentInChildren<TutorialCutout>()?.Target;
            // a hint with nothing to press now is read and tapped away, on the shade far from its cut-out
            if (mask == masks[5] && (target == null || target.GetComponent<HyperCasualButton>() is { isInteractive: false }))
            {
                float h = scene.Screen.Height;
                bool targetHigh = target != null && CentreOf(target).Y < h * 0.5f;
                Tap(new Vector2(scene.Screen.Width * 0.5f, targetHigh ? h * 0.8f : h * 0.2f));
                Hints++;
                return true;
            }
            // a shaded screen with nothing to press (a button still greyed out) is waited out
            if (target == null || target.GetComponent<HyperCasualButton>() is { isInteractive: false }) return true;
            Click(CentreOf(target));
            Hints++;
            // the camera may glide to another zone; a person waits for it
            for (int i = 0; i < 45; i++) script.Enqueue((pointer, false));
            return true;
        }
        return false;
    }

    private readonly TutorialViewMask?[] hints = new TutorialViewMask?[6];

    // something to buy among the visitors: a visitor, a building, a visitor merge or speed
    private static bool WantsVisitorsZone(Park.Level level)
    {
        foreach (var s in level.botsSpawners)
            if (s.IsAnyButtonActive) return true;
        var hud = HUD.Instance;
        return hud != null && ((hud.MergeButton?.isInteractive ?? false) || (hud.SpeedUpButton?.isInteractive ?? false));
    }

    private bool PlanVisitors(Park.Level level)
    {
        var hud = HUD.Instance!;
        foreach (var s in level.botsSpawners)
            if (s.addButton != null && s.addButton.isInteractive && s.addButton.GameObject.ActiveInHierarchy)
            {
                Click(CentreOf((RectTransform)s.addButton.Transform));
                Visitors++;
                return true;
            }
        // three visitors become one: a person keeps a few riding rather than shrink a small park
        if (hud.MergeButton is { isInteractive: true } merge && merge.GameObject.ActiveInHierarchy
            && (Park.BotsManager.Instance?.activeBots.Count ?? 0) >= 5)
        {
            Click(CentreOf((RectTransform)merge.Transform));
            VisitorMerges++;
            return true;
        }
        foreach (var s in level.botsSpawners)
            if (s.openButton != null && s.openButton.isInteractive && s.openButton.GameObject.ActiveInHierarchy)
            {
                Click(CentreOf((RectTransform)s.openButton.Transform));
                Buildings++;
                return true;
            }
        if (hud.SpeedUpButton is { isInteractive: true } speed && speed.GameObject.ActiveInHierarchy && rng.NextDouble() < 0.5)
        {
            Click(CentreOf((RectTransform)speed.Transform));
            Speeds++;
            return true;
        }
        SwitchZone(hud.boardZoneButton);
        return true;
    }

    private void SwitchZone(HyperCasualButton? button)
    {
        if (button == null) return;
        Click(CentreOf((RectTransform)button.Transform));
        ZoneSwitches++;
        // the camera glides for a moment; a person waits for it before aiming at anything
        for (int i = 0; i < 60; i++) script.Enqueue((pointer, false));
    }

    private bool TryBuy(MergeSystem board)
    {
        var button = board.CurrentProgress.idleButtonProgress;
        if (button == null || !button.isInteractive || !button.GameObject.ActiveInHierarchy) return false;
        Click(CentreOf((RectTransform)button.Transform));
        Buys++;
        return true;
    }

    private bool TryGroup(MergeSystem board)
    {
        var gems = Economy.CurrencyController.Instance?.Gems.Amount ?? 0;
        foreach (var g in board.Grid.cellsGroups)
        {
            if (!g.IsLocked || g.buyButton == null || g.price > gems || !g.buyButton.isInteractive || !g.buyButton.GameObject.ActiveInHierarchy) continue;
            Click(CentreOf((RectTransform)g.buyButton.Transform));
            Groups++;
            return true;
        }
        return false;
    }

    private bool TryMerge(MergeSystem board, Camera cam)
    {
        scratch.Clear();
        foreach (var item in board.Items) if (IsResting(item)) scratch.Add(item);
        // lowest levels first, as a person clears the clutter
        SortByLevel(scratch);
        for (int i = 0; i < scratch.Count; i++)
            for (int j = i + 1; j < scratch.Count && scratch[j].Level == scratch[i].Level; j++)
            {
                if (scratch[i].GetType() != scratch[j].GetType()) continue;
                var (from, to) = rng.Next(2) == 0 ? (scratch[i], scratch[j]) : (scratch[j], scratch[i]);
                Drag(Screen(cam, from.Transform.Position), Screen(cam, to.Cell!.Position));
                Merges++;
                return true;
            }
        return false;
    }

    // Grows the shortest open route by a piece in its first gap: visitors on a route without pieces earn
    // nothing, so every open path gets its slide before any one grows long. The piece comes from storage, else
    // from below a gap on any open path, else off the end of the longest route when that one is two pieces longer.
    private bool TryExtendRoute(MergeSystem board, Park.Level level, Camera cam)
    {
        var builder = level.slidesBuilder;
        if (builder == null) return false;
        Park.Path? shortest = null, longest = null;
        int shortLength = int.MaxValue, longLength = -1;
        foreach (var path in builder.paths)
        {
            if (path == null || path.IsLocked) continue;
            int length = RouteLength(path);
            if (length > longLength) { longest = path; longLength = length; }
            if (length < path.cells.Length && path.cells[length].IsFree && length < shortLength) { shortest = path; shortLength = length; }
        }
        if (shortest == null) return false;
        var gap = shortest.cells[shortLength];
        foreach (var item in board.Items)
        {
            if (!IsResting(item) || IsOnOpenPath(item, builder)) continue;
            Drag(Screen(cam, item.Transform.Position), Screen(cam, gap.Position));
            Tidies++;
            return true;
        }
        // a piece below a gap earns nothing where it stands, on this path or another
        foreach (var path in builder.paths)
        {
            if (path == null || path.IsLocked) continue;
            for (int row = RouteLength(path) + 1; row < path.cells.Length; row++)
            {
                if (path.cells[row].Child is not Item below || !IsResting(below)) continue;
                Drag(Screen(cam, below.Transform.Position), Screen(cam, gap.Position));
                Tidies++;
                return true;
            }
        }
        if (longest != null && longest != shortest && longLength >= shortLength + 2
            && longest.cells[longLength - 1].Child is Item tail && IsResting(tail))
        {
            Drag(Screen(cam, tail.Transform.Position), Screen(cam, gap.Position));
            Tidies++;
            return true;
        }
        return false;
    }

    // pieces joined down from the entrance
    private static int RouteLength(Park.Path path)
    {
        int n = 0;
        while (n < path.cells.Length && path.cells[n].Child is Item) n++;
        return n;
    }

    private static bool IsOnOpenPath(Item item, Park.SlidesBuilder builder)
    {
        foreach (var path in builder.paths)
            if (path != null && !path.IsLocked && System.Array.IndexOf(path.cells, item.Cell) >= 0) return true;
        return false;
    }

    private bool TryTidy(MergeSystem board, Camera cam)
    {
        var free = board.Grid.GetFreeCell();
        if (free == null || board.Items.Count == 0) return false;
        var item = board.Items[rng.Next(board.Items.Count)];
        // a piece on an open path is part of a slide; tidying moves storage only
        var builder = GameManager.Instance?.Level?.slidesBuilder;
        if (!IsResting(item) || (builder != null && IsOnOpenPath(item, builder))) return false;
        Drag(Screen(cam, item.Transform.Position), Screen(cam, free.Position));
        Tidies++;
        return true;
    }

    private bool TrySell(MergeSystem board, Camera cam)
    {
        var level = LevelController.Instance;
        if (level == null || !level.IsTutorialCompleted || board.Items.Count < 6 || board.SellAreas.Length == 0) return false;
        Item? lowest = null;
        foreach (var item in board.Items)
            if (IsResting(item) && (lowest == null || item.Level < lowest.Level)) lowest = item;
        if (lowest == null) return false;
        var area = board.SellAreas[rng.Next(board.SellAreas.Length)];
        Drag(Screen(cam, lowest.Transform.Position), Screen(cam, area.Transform.Position));
        Sells++;
        return true;
    }

    // insertion sort: a board holds a few dozen pieces, and the library sort would allocate a comparison
    private static void SortByLevel(List<Item> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Level > x.Level) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    private static bool IsResting(Item item) =>
        item.IsAlive && item.Cell != null && Vector3.DistanceSquared(item.Transform.Position, item.Cell.Position) < 1e-4f;

    private Vector2 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Vector2 CentreOf(RectTransform rt)
    {
        var canvas = UI.Instance?.Canvas;
        var c = rt.CanvasPointAt(new Vector2(0.5f, 0.5f));
        return canvas != null ? canvas.CanvasToScreen(c) : c;
    }

    private void Click(Vector2 at)
    {
        var p = Jitter(at, 6f);
        int hold = 2 + rng.Next(4);
        for (int i = 0; i < hold; i++) script.Enqueue((p, true));
        script.Enqueue((p, false));
    }

    // pressed and let go on the next frame, as when timing a moving arrow
    private void Tap(Vector2 at)
    {
        var p = Jitter(at, 6f);
        script.Enqueue((p, true));
        script.Enqueue((p, false));
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        from = Jitter(from, 4f);
        to = Jitter(to, 5f);
        for (int i = 0; i < 3; i++) script.Enqueue((from, true));
        int steps = 12 + rng.Next(14);
        // an eased path with a little sideways bow, like a thumb
        var side = new Vector2(-(to - from).Y, (to - from).X) * ((float)rng.NextDouble() * 0.16f - 0.08f);
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float e = t * t * (3f - 2f * t);
            script.Enqueue((Vector2.Lerp(from, to, e) + side * MathF.Sin(MathF.PI * t), true));
        }
        for (int i = 0; i < 3; i++) script.Enqueue((to, true));
        script.Enqueue((to, false));
    }

    private Vector2 Jitter(Vector2 p, float r) =>
        p + new Vector2(((float)rng.NextDouble() * 2f - 1f) * r, ((float)rng.NextDouble() * 2f - 1f) * r);
}
