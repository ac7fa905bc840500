namespace Vespal.Engine;

/// <summary>
/// The components that take part in one per-frame phase, kept sorted by execution order and
/// then by the order they were added. Components that stop qualifying are dropped lazily while
/// running, so enabling or disabling during a phase is safe. Additions wait for
/// <see cref="MergePending"/>, which the world runs for both phases just before the per-frame
/// calls, so a component enabled later in a frame gets its first per-frame and late calls
/// together, in the next frame.
/// </summary>
internal sealed class PhaseList(Component.State membership, bool late)
{
    readonly List<Component> items = [];
    readonly List<Component> pending = [];

    public int Count => items.Count;

    public void Register(Component c)
    {
        if (c.Has(membership)) return;
        c.Set(membership);
        pending.Add(c);
    }

    public void Run()
    {
        var list = items;
        int n = list.Count, w = 0;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            // Enabled, on an active object, started, alive: exactly these flags.
            if ((c.state & (Component.State.EnableDelivered | Component.State.Started | Component.State.Destroyed))
                != (Component.State.EnableDelivered | Component.State.Started))
            {
                c.Clear(membership);
                continue;
            }
            list[w++] = c;
            try
            {
                if (late) c.InvokeLateUpdate();
                else c.InvokeUpdate();
            }
            catch (Exception ex)
            {
                Log.Error($"{(late ? "OnLateUpdate" : "OnUpdate")} of {c.GetType().Name} failed: {ex}", c);
            }
        }
        if (w < n) list.RemoveRange(w, n - w);
    }

    public void MergePending()
    {
        if (pending.Count == 0) return;
        if (pending.Count <= 16)
        {
            foreach (var c in pending)
            {
                var index = items.BinarySearch(c, OrderComparer.Instance);
                items.Insert(index < 0 ? ~index : index, c);
            }
        }
        else
        {
            items.AddRange(pending);
            items.Sort(OrderComparer.Instance);
        }
        pending.Clear();
    }

    internal sealed class OrderComparer : IComparer<Component>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare(Component? a, Component? b)
        {
            var c = a!.TypeInfo.Order.CompareTo(b!.TypeInfo.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
