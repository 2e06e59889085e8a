using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessarine.Engine;

// Living tweens are filed under their id and under their target, so killing or asking about a tag visits only
// the tweens that carry it. Scanning every tween instead made each kill cost as much as all the tweens alive,
// and a crowd that pays (a pop-up and a shake per payment, each killing its tag first) then pays for it twice:
// more kills per frame, each over more tweens.
public sealed partial class TweenEngine
{
    // ids match by Equals, as Kill has always matched them; targets by reference
    private readonly Dictionary<object, TweenCore> byId = new();
    private readonly Dictionary<object, TweenCore> byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly List<(TweenCore Core, int Generation)> tagged = new();
    private long nextOrder;

    internal void SetId(TweenCore c, object? tag)
    {
        if (c.Id != null) Unfile(byId, c.Id, c, ofTarget: false);
        c.Id = tag;
        if (tag != null) File(byId, tag, c, ofTarget: false);
    }

    // Entries go when their tween ends, so the index keeps no ended tween's target or id alive.
    private void Unfile(TweenCore c)
    {
        if (c.Id != null) Unfile(byId, c.Id, c, ofTarget: false);
        if (c.Target != null) Unfile(byTarget, c.Target, c, ofTarget: true);
    }

    private static ref TagLinks LinksOf(TweenCore c, bool ofTarget) => ref ofTarget ? ref c.TargetLinks : ref c.IdLinks;

    private static void File(Dictionary<object, TweenCore> index, object key, TweenCore c, bool ofTarget)
    {
        ref var head = ref CollectionsMarshal.GetValueRefOrAddDefault(index, key, out bool exists);
        ref var links = ref LinksOf(c, ofTarget);
        links.Next = null;
        if (!exists || head == null)
        {
            links.Prev = c;
            head = c;
            return;
        }
        ref var headLinks = ref LinksOf(head, ofTarget);
        var tail = headLinks.Prev!;
        LinksOf(tail, ofTarget).Next = c;
        links.Prev = tail;
        headLinks.Prev = c;
    }

    private static void Unfile(Dictionary<object, TweenCore> index, object key, TweenCore c, bool ofTarget)
    {
        ref var links = ref LinksOf(c, ofTarget);
        var prev = links.Prev;
        var next = links.Next;
        links = default;
        ref var head = ref CollectionsMarshal.GetValueRefOrNullRef(index, key);
        if (Unsafe.IsNullRef(ref head) || prev == null) return;
        if (head == c)
        {
            if (next == null)
            {
                index.Remove(key);
                return;
            }
            LinksOf(next, ofTarget).Prev = prev; // the tail
            head = next;
            return;
        }
        LinksOf(prev, ofTarget).Next = next;
        if (next != null) LinksOf(next, ofTarget).Prev = prev;
        else LinksOf(head, ofTarget).Prev = prev;
    }

    // Appends the top-level tweens matching the tag to `tagged` in creation order (the order in which a scan
    // of the update list would have met them). One filed under the tag both as id and as target comes twice:
    // Kill's generation check skips the second.
    private void CollectTagged(object tag)
    {
        int start = tagged.Count;
        if (byId.TryGetValue(tag, out var head)) Collect(head, ofTarget: false);
        if (byTarget.TryGetValue(tag, out head)) Collect(head, ofTarget: true);
        if (tagged.Count - start > 1) tagged.Sort(start, tagged.Count - start, ByOrder.Instance);
    }

    private sealed class ByOrder : IComparer<(TweenCore Core, int Generation)>
    {
        public static readonly ByOrder Instance = new();

        public int Compare((TweenCore Core, int Generation) x, (TweenCore Core, int Generation) y) => x.Core.Order.CompareTo(y.Core.Order);
    }

    private void Collect(TweenCore? c, bool ofTarget)
    {
        for (; c != null; c = LinksOf(c, ofTarget).Next)
            if (IsTopLevel(c)) tagged.Add((c, c.Generation));
    }

    private bool AnyTagged(object tag)
    {
        if (byId.TryGetValue(tag, out var head) && AnyTopLevel(head, tag, ofTarget: false)) return true;
        return byTarget.TryGetValue(tag, out head) && AnyTopLevel(head, tag, ofTarget: true);
    }

    private static bool AnyTopLevel(TweenCore? c, object tag, bool ofTarget)
    {
        for (; c != null; c = LinksOf(c, ofTarget).Next)
            if (IsTopLevel(c) && Matches(c, tag)) return true;
        return false;
    }
}
