using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The tutorial's hand, hidden until a first play of level 1 or 2 moves it along the part.</summary>
internal static class TutorialLayout
{
    public static TutorialManager Build(GameObject canvas, Theme theme)
    {
        var host = Node("Tutorial", canvas);
        var tutorial = host.AddComponent<TutorialManager>();
        // The tween moves the hand object to each marker; the picture sits inside it so its fingertip is on the point.
        var hand = Node("Hand", host);
        Widget(hand, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var sprite = theme.art.Get("hand", () => UiArt.Disc("hand", 56, Color.White.WithAlpha(0.9f), Theme.Ink, 6));
        var tip = theme.art.Point("hand", "data-tip") ?? sprite.size * 0.5f;
        var picture = Node("HandPicture", hand);
        Widget(picture, new Vector2(0.5f), sprite.size, new Vector2(sprite.size.X * 0.5f - tip.X, tip.Y - sprite.size.Y * 0.5f));
        var img = picture.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        hand.SetActive(false);
        tutorial.handObj = hand;
        return tutorial;
    }
}
