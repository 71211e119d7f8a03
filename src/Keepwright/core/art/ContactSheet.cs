/*
 * Paints every atlas sprite but the placeholder, plus optional extra images, onto one sheet and
 * writes it with a JSON index. Write sorts the items by family and name, works out the cells,
 * paints the images in parallel, and then draws checker, image and label cell by cell through
 * Checker, Fit and Label. The sheet is addressed with y up while the returned cells count y down,
 * so positions are converted once in each direction.
 */
using System.Text.Json;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;

namespace Keepwright.Core.Art;

/// <summary>
/// A developer's view of all the art: every sprite of the atlas in a 160 × 160 cell on a light checker with
/// its name, grouped by family under a header, and each figure skin as frames of its clips; written as a PNG
/// with a JSON index beside it.
/// </summary>
public static class ContactSheet
{
    public const int CELL = 160;
    private const int LABEL = 28;
    private const int COLUMNS = 16;
    private const int HEADER = 36;

    /// <summary>
    /// X and Y are the cell's top left corner, with Y counted down. Height includes the label
    /// strip, so it is 188 against a Width of 160. The sprite sizes are 0 until the image is
    /// painted, and stay 0 if there is none.
    /// </summary>
    public sealed record Cell(string Name, string Family, int X, int Y, int Width, int Height, int SpriteWidth, int SpriteHeight, bool Drawn);

    /// <summary>Lays out and writes the sheet; returns its cells.</summary>
    public static IReadOnlyList<Cell> Write(SpriteAtlas atlas, string file, IEnumerable<(string Name, string Family, Func<PixelImage> Paint)>? extra = null)
    {
        // Ordinal sorting makes the layout independent of the machine's culture. GroupBy keeps
        // that order, so families come out sorted too. Extras count as drawn; an atlas sprite does
        // not when it is a fallback.
        var items = atlas.Names
            .Where(n => n != SpriteAtlas.PLACEHOLDER_NAME)
            .Select(n => (Name: n, Family: GameArt.FamilyOf(n), Paint: (Func<PixelImage>)(() => atlas.PaintImage(n)!), Drawn: !atlas.IsFallback(n)))
            .Concat((extra ?? Array.Empty<(string, string, Func<PixelImage>)>()).Select(e => (e.Name, e.Family, e.Paint, Drawn: true)))
            .OrderBy(i => i.Family, StringComparer.Ordinal).ThenBy(i => i.Name, StringComparer.Ordinal)
            .ToList();
        var families = items.GroupBy(i => i.Family).ToList();
        // Rounds up for each family, as a family starts on a new row: 17 sprites take 2 rows.
        int rows = families.Sum(f => (f.Count() + COLUMNS - 1) / COLUMNS);
        int width = COLUMNS * CELL;
        int height = families.Count * HEADER + rows * (CELL + LABEL);
        var sheet = new PixelImage(width, height);
        sheet.Clear(Color.White);

        var cells = new List<(Cell Cell, Func<PixelImage> Paint)>();
        int top = height; // y up: rows are laid out from the top down
        foreach (var family in families)
        {
            top -= HEADER;
            sheet.FillRect(new Rect(0, top, width, HEADER), ArtPalette.Ink.Base);
            PixelFont.DrawAt(sheet, family.Key, 10, top + HEADER - 8, 4, ArtPalette.Paper.Base);
            int index = 0;
            foreach (var item in family)
            {
                int row = index / COLUMNS, col = index % COLUMNS;
                // In the first row of the first family, bottom is height - 36 - 188, so the cell's
                // Y becomes 36, just under the header.
                int bottom = top - (row + 1) * (CELL + LABEL);
                // the index gives cells y down from the sheet's top, as image viewers count
                cells.Add((new Cell(item.Name, item.Family, col * CELL, height - (bottom + CELL + LABEL), CELL, CELL + LABEL, 0, 0, item.Drawn), item.Paint));
                index++;
            }
            top -= (index + COLUMNS - 1) / COLUMNS * (CELL + LABEL);
        }

        var images = new PixelImage?[cells.Count];
        // Each task writes to its own slot, so no lock is needed, but the painters must tolerate
        // running side by side. The shared sheet is touched in the sequential loop below.
        Parallel.For(0, cells.Count, i => images[i] = cells[i].Paint());
        var result = new List<Cell>(cells.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i].Cell;
            var img = images[i];
            int x = c.X, yBottom = height - c.Y - c.Height; // back to y up
            Checker(sheet, x + 2, yBottom + LABEL, CELL - 4, CELL - 4);
            // Without an image the cell keeps its bare checker and label.
            if (img != null) Fit(sheet, img, x + 5, yBottom + LABEL + 3, CELL - 10, CELL - 10);
            Label(sheet, c.Name, x + 4, yBottom + LABEL - 3, c.Drawn);
            result.Add(c with { SpriteWidth = img?.Width ?? 0, SpriteHeight = img?.Height ?? 0 });
        }

        PngWriter.Write(file, width, height, sheet.ToRgba8());
        var json = JsonSerializer.Serialize(result.Select(c => new
        {
            name = c.Name,
            family = c.Family,
            cell = new { x = c.X, y = c.Y, width = c.Width, height = c.Height },
            size = new { width = c.SpriteWidth, height = c.SpriteHeight },
            drawn = c.Drawn,
        }), new JsonSerializerOptions { WriteIndented = true });
        // The ending is appended, not replaced: "art.png" gets "art.png.json".
        File.WriteAllText(file + ".json", json);
        return result;
    }

    private static void Checker(PixelImage sheet, int x, int y, int w, int h)
    {
        var a = new Color(0.93f, 0.93f, 0.93f);
        var b = new Color(0.85f, 0.85f, 0.85f);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                sheet.SetPixel(x + i, y + j, ((i / 10) + (j / 10)) % 2 == 0 ? a : b);
    }

    /// <summary>
    /// Names that are not drawn get the Danger colour. Text wraps at 38 characters and is cut after
    /// 76, so a name of 50 shows as 38 and 12.
    /// </summary>
    private static void Label(PixelImage sheet, string name, int x, int top, bool drawn)
    {
        var colour = drawn ? ArtPalette.Ink.Base : ArtPalette.Danger.Base;
        const int perLine = 38;
        var text = name.Length > perLine * 2 ? name[..(perLine * 2)] : name;
        PixelFont.DrawAt(sheet, text.Length > perLine ? text[..perLine] : text, x, top, 1, colour);
        if (text.Length > perLine) PixelFont.DrawAt(sheet, text[perLine..], x, top - 7, 1, colour);
    }

    /// <summary>Draws an image scaled down (box filter) to fit the area, centred.</summary>
    internal static void Fit(PixelImage dest, PixelImage src, int x, int y, int w, int h)
    {
        // The cap of 1 means small images are not enlarged. A 300 × 100 image in a 150 × 150 area
        // gets k = 0.5, becomes 150 × 50 and sits 50 up.
        float k = MathF.Min(1f, MathF.Min(w / (float)src.Width, h / (float)src.Height));
        int dw = Math.Max(1, (int)(src.Width * k)), dh = Math.Max(1, (int)(src.Height * k));
        int ox = x + (w - dw) / 2, oy = y + (h - dh) / 2;
        for (int j = 0; j < dh; j++)
            for (int i = 0; i < dw; i++)
            {
                // The source pixels behind one target pixel: at k = 0.5, i = 3 covers columns 6
                // and 7. The Max guarantees at least one column when rounding would leave none.
                int sx0 = (int)(i / k), sx1 = Math.Max(sx0 + 1, (int)((i + 1) / k));
                int sy0 = (int)(j / k), sy1 = Math.Max(sy0 + 1, (int)((j + 1) / k));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = sy0; sy < Math.Min(sy1, src.Height); sy++)
                    for (int sx = sx0; sx < Math.Min(sx1, src.Width); sx++)
                    {
                        var c = src.GetPixel(sx, sy);
                        // Colours are weighted by alpha so that clear pixels do not tint the
                        // edges. One opaque red and one clear black pixel give pure red at alpha
                        // 0.5.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                        n++;
                    }
                // Skips fully clear blocks, which would otherwise divide by zero.
                if (n == 0 || a <= 0f) continue;
                dest.BlendPixel(ox + i, oy + j, new Color(r / a, g / a, b / a, 1f), a / n);
            }
    }
}
