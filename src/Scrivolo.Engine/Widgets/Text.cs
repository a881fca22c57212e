using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>A widget showing one line of text, centred vertically in its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    /// <summary>Height of the text in canvas units.</summary>
    public float fontSize = 48;
    public TextAlign alignment = TextAlign.Center;

    public Text() => raycastTarget = false;

    public override void Draw(SceneRenderer renderer, float alpha)
    {
        if (text.Length > 0) renderer.DrawText(this, alpha);
    }
}
