namespace OrbitPop.Desktop.Backend;

/// <summary>
/// Puts draws that share a texture next to each other where the order does not matter, so the
/// GL batch sends them as one draw call instead of one per texture change. Only a run of items
/// that are level with each other (same layer, order and depth) is regrouped, each texture's
/// items keep their order among themselves, and an item without a plain texture (a shader, a
/// line, text) stays where it is and bounds the runs around it.
/// </summary>
public static class TextureRuns
{
    /// <param name="items">Draws in drawing order; regrouped in place.</param>
    /// <param name="level">Whether two neighbours lie level with each other.</param>
    /// <param name="texture">An item's texture, or 0 for an item that must keep its place.</param>
    /// <param name="scratch">Reused between calls, so a frame allocates nothing.</param>
    public static void Group<T>(List<T> items, Func<T, T, bool> level, Func<T, uint> texture, List<(uint tex, int index, T item)> scratch)
    {
        int n = items.Count;
        int start = 0;
        while (start < n)
        {
            int end = start + 1;
            if (texture(items[start]) != 0)
                while (end < n && texture(items[end]) != 0 && level(items[end - 1], items[end])) end++;
            if (end - start > 1) Sort(items, start, end, texture, scratch);
            start = end;
        }
    }

    private static void Sort<T>(List<T> items, int start, int end, Func<T, uint> texture, List<(uint tex, int index, T item)> scratch)
    {
        scratch.Clear();
        for (int i = start; i < end; i++) scratch.Add((texture(items[i]), i, items[i]));
        scratch.Sort(Order<T>.ByTextureThenIndex);
        for (int i = start; i < end; i++) items[i] = scratch[i - start].item;
    }

    private static class Order<T>
    {
        // One delegate for the process: a method group passed to Sort would be a new one each call.
        public static readonly Comparison<(uint tex, int index, T item)> ByTextureThenIndex = (a, b) =>
        {
            int c = a.tex.CompareTo(b.tex);
            return c != 0 ? c : a.index.CompareTo(b.index);
        };
    }
}
