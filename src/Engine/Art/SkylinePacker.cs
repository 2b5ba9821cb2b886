namespace Engine.Art;

/// <summary>
/// Skyline bottom-left packing: rectangles, tallest first, go where their top edge ends lowest.
/// Good fill for sprite sets of mixed sizes and simple enough to trust.
/// </summary>
public static class SkylinePacker
{
    private struct Segment
    {
        public int X, Y, Width;
    }

    /// <summary>Places every size in a sheet of the given width; returns rects in input order and the used height.</summary>
    public static RectInt[] Pack(IReadOnlyList<(int width, int height)> sizes, int sheetWidth, out int usedHeight)
    {
        var result = new RectInt[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].height).ThenByDescending(i => sizes[i].width).ThenBy(i => i).ToArray();
        var sky = new List<Segment> { new() { X = 0, Y = 0, Width = sheetWidth } };
        usedHeight = 0;
        foreach (int idx in order)
        {
            var (w, h) = sizes[idx];
            if (w <= 0 || h <= 0) { result[idx] = new RectInt(0, 0, 0, 0); continue; }
            if (w > sheetWidth) throw new ArgumentException($"A {w} px wide item does not fit a {sheetWidth} px sheet");
            int bestI = -1, bestY = int.MaxValue, bestX = 0;
            for (int i = 0; i < sky.Count; i++)
            {
                int y = Fit(sky, i, w, sheetWidth);
                if (y < 0) continue;
                if (y < bestY || (y == bestY && sky[i].X < bestX))
                {
                    bestI = i; bestY = y; bestX = sky[i].X;
                }
            }
            result[idx] = new RectInt(bestX, bestY, w, h);
            Place(sky, bestI, bestX, bestY + h, w);
            usedHeight = Math.Max(usedHeight, bestY + h);
        }
        return result;
    }

    // Height at which a w-wide item starting at segment i rests, or -1 when it runs off the sheet.
    private static int Fit(List<Segment> sky, int i, int w, int sheetWidth)
    {
        int x = sky[i].X;
        if (x + w > sheetWidth) return -1;
        int y = 0, remaining = w;
        for (int j = i; remaining > 0; j++)
        {
            if (j >= sky.Count) return -1;
            y = Math.Max(y, sky[j].Y);
            remaining -= sky[j].Width;
        }
        return y;
    }

    private static void Place(List<Segment> sky, int i, int x, int top, int w)
    {
        sky.Insert(i, new Segment { X = x, Y = top, Width = w });
        int end = x + w;
        // Trim the segments the new one covers.
        for (int j = i + 1; j < sky.Count;)
        {
            var s = sky[j];
            if (s.X >= end) break;
            int overlap = end - s.X;
            if (overlap >= s.Width) { sky.RemoveAt(j); continue; }
            s.X += overlap;
            s.Width -= overlap;
            sky[j] = s;
            break;
        }
        // Merge neighbours of equal height.
        for (int j = 0; j < sky.Count - 1;)
        {
            if (sky[j].Y == sky[j + 1].Y)
            {
                var s = sky[j];
                s.Width += sky[j + 1].Width;
                sky[j] = s;
                sky.RemoveAt(j + 1);
            }
            else j++;
        }
    }
}
