using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Game;

/// <summary>
/// Turns a level's pieces into objects on a 720 × 1280 canvas: placed where the file puts them, each with a texture
/// of its image. The one step that the level itself and the ads' pictures of a level share. Main thread only.
/// </summary>
public static class LevelPieces
{
    /// <summary>An object under <paramref name="parent"/> sized and placed over <paramref name="bounds"/>.</summary>
    public static GameObject Placed(string name, Transform parent, RectF bounds)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.rectTransform!;
        rt.sizeDelta = new Vector2(bounds.width, bounds.height);
        rt.anchoredPosition = LevelTemplates.ToLocal(bounds.center);
        return go;
    }

    /// <summary>The piece's object, placed, with nothing on it yet.</summary>
    public static GameObject Placed(LevelPiece piece, Transform parent) =>
        Placed(piece.id.Length > 0 ? piece.id : "piece", parent, piece.bounds);

    /// <summary>A sprite of the piece's image at its size on the canvas; its texture joins <paramref name="textures"/>
    /// (whoever keeps the list releases them).</summary>
    public static Sprite SpriteOf(LevelPiece piece, List<Texture> textures)
    {
        var tex = new Texture(piece.id, piece.image);
        textures.Add(tex);
        return new Sprite(piece.id, tex, piece.image.width / Math.Max(1f, piece.bounds.width));
    }

    /// <summary>The piece as a still image that takes no presses, at <paramref name="alpha"/>.</summary>
    public static Image AddImage(LevelPiece piece, Transform parent, List<Texture> textures, float alpha = 1f)
    {
        var go = Placed(piece, parent);
        var sprite = SpriteOf(piece, textures);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        img.color = Color.White.WithAlpha(alpha);
        return img;
    }
}
