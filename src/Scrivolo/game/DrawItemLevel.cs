using Scrivolo.Engine.Core;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Game;

/// <summary>One part of a level to draw: its check points, hint markers, draw box, finished image and HUD icon.</summary>
public sealed class DrawItemLevel : Component
{
    public List<LevelHint> listLevelHint = new();
    public List<HintDot> listHintDot = new();
    public Collider2D drawBoxCollider = null!;
    /// <summary>The finished part, transparent until the part is accepted.</summary>
    public Image winObj = null!;
    /// <summary>The part's icon in the HUD.</summary>
    public Sprite? drawSprite;
}
