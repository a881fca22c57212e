using Scrivolo.Engine.Core;

namespace Scrivolo.Game;

/// <summary>
/// Finds the template of a level among the scene's resources. A level without a usable template is reported in
/// the log and the nearest level that has one is taken instead (the lower one first at equal distance).
/// </summary>
public static class NearestLevel
{
    /// <summary>The template of level <paramref name="id"/>, or of the nearest level that has one, whose id is
    /// <paramref name="loaded"/>; null when no level from 1 to <paramref name="total"/> can be loaded.</summary>
    public static GameObject? Find(Scene scene, int id, int total, out int loaded)
    {
        loaded = id;
        string? reason = id < 1 || id > total ? $"level ids run from 1 to {total}" : null;
        if (reason == null)
        {
            var t = TryTemplate(scene, id, out reason, out _);
            if (t != null) return t;
        }
        int start = Math.Clamp(id, 1, total);
        for (int d = 0; d < total; d++)
        {
            foreach (int c in d == 0 ? [start] : new[] { start - d, start + d })
            {
                if (c < 1 || c > total || c == id) continue;
                var t = TryTemplate(scene, c, out var why, out bool broken);
                if (t != null)
                {
                    scene.log.Error($"Level {id} cannot be loaded ({reason}); loading level {c} instead");
                    loaded = c;
                    return t;
                }
                if (broken) scene.log.Error($"Level {c} cannot be loaded either: {why}");
            }
        }
        scene.log.Error($"Level {id} cannot be loaded ({reason}) and no other level can be");
        return null;
    }

    /// <summary>The template of a level, or null with the reason; <paramref name="broken"/> when its file exists
    /// but cannot be used.</summary>
    static GameObject? TryTemplate(Scene scene, int id, out string? reason, out bool broken)
    {
        broken = false;
        try
        {
            var t = scene.resources.Load<GameObject>(LevelFiles.NameOf(id));
            reason = t == null ? $"there is no {LevelFiles.NameOf(id)}" : null;
            return t;
        }
        catch (Exception e)
        {
            broken = true;
            reason = e.Message;
            return null;
        }
    }
}
