/*
 * Puts three siblings on the canvas: the stretched parent for the level, which is returned, then
 * the stroke's line and the completion burst, which go out as parameters.
 */
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>Where play happens: the parent of the playable level, the stroke's line and the completion burst.</summary>
internal static class PlayAreaLayout
{
    public static GameObject Build(GameObject canvas, out LineRenderer line, out EffectComplete effect)
    {
        var levelPlay = Stretch(Node("LevelPlay", canvas));

        // The line and the burst hang on the canvas, not under levelPlay, so moving levelPlay onto
        // the win popup's board leaves both where they are.
        var strokeObj = new GameObject("Stroke", canvas.transform);
        line = strokeObj.AddComponent<LineRenderer>();
        line.width = 0.16f;
        line.color = Theme.Ink;

        var effectObj = new GameObject("EffectComplete", canvas.transform);
        effect = effectObj.AddComponent<EffectComplete>();
        effect.listParticles.Add(Burst(effectObj, 28, 3.8f, 0.75f, 0.17f,
            [Theme.Accent, Theme.Sun, new Color(0.45f, 0.8f, 0.95f), new Color(0.6f, 0.85f, 0.45f)]));
        return levelPlay;
    }
}
