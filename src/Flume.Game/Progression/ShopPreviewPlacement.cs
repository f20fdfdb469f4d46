using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;

namespace Flume.Game.Progression;

/// <summary>
/// Keeps the shop's 3-D preview in the shop's preview window: once a frame, after the updates, it puts its
/// object in front of the main camera where the window's rectangle is on screen and sizes it so the skin fills
/// the window's height, whatever the window size. Its visual root shows only while the window does; meanwhile the
/// scene's world labels (drawn over everything 3-D) are hidden, so none shows through the preview.
/// </summary>
public sealed class ShopPreviewPlacement : Behaviour
{
    /// <summary>The shop's preview window, an empty rectangle of the shop screen.</summary>
    public RectTransform window = null!;

    /// <summary>What is shown while the window is: the preview's parent (backdrop, rays, model).</summary>
    public GameObject visualRoot = null!;

    /// <summary>The backdrop quad (1 × 1 unit, facing the camera), stretched over the window.</summary>
    public Transform backdrop = null!;

    /// <summary>Distance of the preview in front of the camera, units.</summary>
    public float distance = 6f;

    /// <summary>Height of a skin model, units, before this placement's scale.</summary>
    public float modelHeight = 2f;

    /// <summary>Share of the window's height the model takes.</summary>
    public float fill = 0.78f;

    private readonly List<WorldLabel> _hiddenLabels = new();

    protected override void LateUpdate()
    {
        bool shown = window.Exists() && window.GameObject.ActiveInHierarchy;
        if (visualRoot.Exists() && visualRoot.ActiveSelf != shown)
        {
            visualRoot.SetActive(shown);
            ShowWorldLabels(!shown);
        }
        if (!shown) return;
        var camera = Camera.Main(World);
        var rect = window.GetScreenRect();
        float w = World.UI.ScreenWidth, h = World.UI.ScreenHeight;
        if (camera == null || rect.Height <= 0f || w <= 0f || h <= 0f) return;

        float tan = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        float aspect = w / h;
        var centre = rect.Center;
        var local = new Vector3((2f * centre.X / w - 1f) * tan * aspect * distance, (2f * centre.Y / h - 1f) * tan * distance, distance);
        var rotation = camera.Transform.Rotation;
        Transform.SetPositionAndRotation(camera.Transform.Position + Vector3.Transform(local, rotation), rotation);

        // The window's size at that distance, in units; the model's scale follows its height.
        float windowHeight = rect.Height / h * 2f * tan * distance;
        float windowWidth = rect.Width / w * 2f * tan * aspect * distance;
        float scale = windowHeight * fill / MathF.Max(0.01f, modelHeight);
        Transform.LocalScale = new Vector3(scale);
        // The backdrop stands behind the model, so it must be that much larger to fill the window.
        if (backdrop.Exists())
        {
            float depth = (distance + backdrop.LocalPosition.Z * scale) / distance;
            backdrop.LocalScale = new Vector3(windowWidth * depth / scale, windowHeight * depth / scale, 1f);
        }
    }

    private void ShowWorldLabels(bool show)
    {
        if (show)
        {
            for (int i = 0; i < _hiddenLabels.Count; i++)
                if (_hiddenLabels[i].Exists()) _hiddenLabels[i].Visible = true;
            _hiddenLabels.Clear();
            return;
        }
        var labels = World.UI.WorldLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            if (!labels[i].Visible) continue;
            labels[i].Visible = false;
            _hiddenLabels.Add(labels[i]);
        }
    }
}
