using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Tweens;
using Scrivolo.Services;

namespace Scrivolo.Screens;

/// <summary>The small popup that asks for a rating; it springs open over the dimming panel.</summary>
public sealed class RatePopup : Component
{
    /// <summary>The popup's panel: scale zero while closed.</summary>
    public GameObject container = null!;

    const float GrowTime = 0.3f;

    public void OnOpen()
    {
        gameObject.SetActive(true);
        scene.tweens.Scale(container.transform, Vector3.One, GrowTime).SetEase(Ease.OutBack);
        UIController.instance?.FadeInPanel();
    }

    public void Show() => OnOpen();

    public void OnClose()
    {
        UIController.instance?.FadeOutPanel();
        scene.tweens.Kill(container.transform);
        container.transform.localScale = Vector3.Zero;
        gameObject.SetActive(false);
    }

    /// <summary>Rated: remembered at once, then the store page, then the popup closes.</summary>
    public void OnRateButtonClick()
    {
        if (RateController.instance != null) RateController.instance.HasRate = true;
        Bridge.instance?.OpenRate();
        OnClose();
    }
}
