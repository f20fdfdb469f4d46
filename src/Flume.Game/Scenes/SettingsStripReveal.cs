using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Scenes;

/// <summary>
/// Shows each slot of the settings strip only while the strip is wide enough to hold it, so that the buttons
/// slide out with the strip instead of hanging outside it.
/// </summary>
public sealed class SettingsStripReveal : Behaviour
{
    /// <summary>The strip whose width is animated.</summary>
    public RectTransform Container = null!;

    /// <summary>The slots, right to left.</summary>
    public GameObject[] Slots = Array.Empty<GameObject>();

    /// <summary>Strip width each slot needs to be shown, in canvas units.</summary>
    public float[] RequiredWidths = Array.Empty<float>();

    protected override void LateUpdate()
    {
        float width = Container.SizeDelta.X;
        for (int i = 0; i < Slots.Length; i++)
        {
            bool show = width >= RequiredWidths[i];
            if (Slots[i].ActiveSelf != show) Slots[i].SetActive(show);
        }
    }
}
