using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Core;

namespace Scrivolo.Screens;

/// <summary>
/// A press pulse for a button: the click sound, a grow to <see cref="percentScale"/> % and back in 0.1 s, and only
/// then the button's real action. Presses during a pulse are dropped, so a double tap acts once.
/// </summary>
public sealed class BaseButton : Component
{
    /// <summary>The action run when the pulse has finished.</summary>
    public List<Action> completedAnimCallback = new();
    public float percentScale = 110f;
    public bool isAnimRun;
    public bool isSound = true;

    const float HalfPulse = 0.05f;

    /// <summary>The press entry, bound to the button's click by the layout.</summary>
    public void ButtonClick()
    {
        if (isAnimRun) return;
        var sm = SoundManager.instance;
        if (isSound && sm != null) sm.PlayAudioClip(sm.mainButton);
        isAnimRun = true;
        var s = transform.localScale;
        var tweens = scene.tweens;
        tweens.Scale(transform, new Vector3(s.X * percentScale / 100f, s.Y * percentScale / 100f, 0f), HalfPulse)
            .OnComplete(() => tweens.Scale(transform, s, HalfPulse).OnComplete(() =>
            {
                isAnimRun = false;
                foreach (var a in completedAnimCallback.ToArray()) a();
            }));
    }
}
