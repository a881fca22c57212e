/*
 * Turns a level's SVG text into bitmaps by editing its XML and then rasterising what is left.
 * Before and After each parse their own copy, drop the other pose's group, restyle or remove the
 * parts, and hand the document to Draw. Pair joins the two results with Blit, and SavePng writes a
 * bitmap to disk. The returned bitmaps belong to the caller, who disposes them.
 */
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Scrivolo.LevelForge;

/// <summary>Draws a level file's two poses as pictures, for the contact sheet and previews.</summary>
public static class Render
{
    /// <summary>
    /// Element names must carry this namespace to match; attribute names such as class and id have
    /// none.
    /// </summary>
    static readonly XNamespace ns = "http://www.w3.org/2000/svg";

    /// <summary>Pose 1 as the player meets it, with each part's stroke dashed; with <paramref name="guides"/> also draw boxes, check points and hints.</summary>
    public static SKBitmap Before(string levelSvg, float scale, bool guides = false)
    {
        var xml = XDocument.Parse(levelSvg);
        Remove(xml, "after");
        foreach (var part in Parts(xml))
        {
            // ToList takes a copy of the children, because the loop removes some of them while it
            // runs.
            foreach (var e in part.Elements().ToList())
            {
                // The whole attribute is compared, so an element with no class, or with several,
                // is removed below.
                string cls = (string?)e.Attribute("class") ?? "";
                if (cls == "stroke")
                {
                    e.SetAttributeValue("stroke-dasharray", "18 14");
                    e.SetAttributeValue("opacity", "0.8");
                }
                else if (guides && cls == "drawbox")
                {
                    e.SetAttributeValue("fill", "none");
                    e.SetAttributeValue("stroke", "#00a0ff");
                    e.SetAttributeValue("stroke-opacity", "0.18");
                    // A stroke spreads half its width to each side of the path, so the radius is
                    // doubled: 36 gives a band 72 wide.
                    e.SetAttributeValue("stroke-width", (float.Parse((string?)e.Attribute("data-radius") ?? "30") * 2).ToString());
                    e.SetAttributeValue("stroke-linecap", "round");
                    e.SetAttributeValue("stroke-linejoin", "round");
                }
                else if (guides && cls == "check") { e.SetAttributeValue("fill", "#ff0000"); e.SetAttributeValue("fill-opacity", "0.3"); }
                else if (guides && cls == "hint") { e.SetAttributeValue("fill", "#ffffff"); e.SetAttributeValue("stroke", "#000000"); e.SetAttributeValue("stroke-width", "2"); }
                else e.Remove();
            }
        }
        return Draw(xml, scale);
    }

    /// <summary>Pose 2, the finished picture.</summary>
    public static SKBitmap After(string levelSvg, float scale)
    {
        var xml = XDocument.Parse(levelSvg);
        Remove(xml, "before");
        // The list is completed before the first removal, which would otherwise disturb the query
        // still walking the root's children.
        foreach (var part in Parts(xml).ToList()) part.Remove();
        return Draw(xml, scale);
    }

    /// <summary>
    /// Looks only at direct children of the root; a part nested in another group is not found.
    /// </summary>
    static IEnumerable<XElement> Parts(XDocument xml) =>
        xml.Root!.Elements(ns + "g").Where(g => ((string?)g.Attribute("class")) == "part");

    /// <summary>
    /// Does nothing when no direct child of the root has the id.
    /// </summary>
    static void Remove(XDocument xml, string id) =>
        xml.Root!.Elements().FirstOrDefault(e => (string?)e.Attribute("id") == id)?.Remove();

    /// <summary>
    /// Levels are drawn on a 720 by 1280 canvas. Sizes round up as in Forge.Sheet, so thumbnails
    /// fit their cells: at 0.16 the width 115.2 becomes 116.
    /// </summary>
    static SKBitmap Draw(XDocument xml, float scale)
    {
        using var svg = new SKSvg();
        svg.FromSvg(xml.ToString(SaveOptions.DisableFormatting));
        var picture = svg.Picture ?? throw new InvalidOperationException("the level could not be drawn");
        var bitmap = new SKBitmap((int)MathF.Ceiling(720 * scale), (int)MathF.Ceiling(1280 * scale));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xff, 0xfb, 0xf4));
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    /// <summary>Pose 1 (with guides) and pose 2 side by side.</summary>
    public static SKBitmap Pair(string levelSvg, float scale, bool guides)
    {
        using var a = Before(levelSvg, scale, guides);
        using var b = After(levelSvg, scale);
        // The gap scales with the poses: at 0.5 it is 12, so the pair is 360 + 12 + 360 = 732
        // wide.
        int gap = (int)(24 * scale);
        var pair = new SKBitmap(a.Width + gap + b.Width, a.Height);
        using var canvas = new SKCanvas(pair);
        canvas.Clear(SKColors.White);
        Render.Blit(canvas, a, 0, 0);
        Render.Blit(canvas, b, a.Width + gap, 0);
        return pair;
    }

    /// <summary>Draws a bitmap at (x, y).</summary>
    public static void Blit(SKCanvas canvas, SKBitmap bitmap, float x, float y)
    {
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, x, y, SKSamplingOptions.Default);
    }

    public static void SavePng(SKBitmap bitmap, string path)
    {
        // GetFullPath comes first because a bare name such as level3.png has an empty directory
        // part, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
