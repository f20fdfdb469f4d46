using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Engine.UI;

/// <summary>
/// A text drawn in the 3-D scene at its object's position plus <see cref="Offset"/>, facing the camera; the
/// renderer draws it at the projected point while it is active, enabled and <see cref="Visible"/>.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    private string _content = "";

    internal int ListIndex = -1;

    /// <summary>The text shown; '\n' starts a new line.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Colour of the text.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in scene units.</summary>
    public float Size { get; set; } = 0.5f;

    /// <summary>Added to the object's world position, in scene units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Draw with the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Name of a picture drawn just left of the text, as tall as a line (keeping its aspect); null draws none.</summary>
    public string? Picture { get; set; }

    /// <summary>Smallest height of a line on screen, pixels: a far label is drawn at least this big (0: it shrinks freely).</summary>
    public float MinScreenSize { get; set; }

    /// <summary>
    /// A point the label must never cover on screen (a racer's figure, say): while its drawn box would overlap the
    /// disc of <see cref="KeepClearRadius"/> scene units round this transform's position, it is not drawn.
    /// </summary>
    public Transform? KeepClearOf { get; set; }

    /// <summary>Radius round <see cref="KeepClearOf"/> that the label keeps clear of, scene units.</summary>
    public float KeepClearRadius { get; set; }

    /// <summary>
    /// Distances from the eye to the label's point, world units: nearer than x the label is not drawn, from x to y it
    /// fades in, beyond y it is drawn whole; (0, 0), the default, never fades (<see cref="LensFade"/>). So that a racer
    /// passing right by the lens does not carry a huge name across the view.
    /// </summary>
    public Vector2 NearFade { get; set; }

    /// <summary>How much of the label is drawn (0 to 1) when its point is <paramref name="distance"/> world units from the eye.</summary>
    public float NearFadeAlpha(float distance) => LensFade.Alpha(NearFade, distance);

    /// <summary>Cleared to hide the label without disabling the behaviour.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>True when the renderer should draw it this frame.</summary>
    public bool IsShown => Visible && IsActiveAndEnabled && _content.Length > 0;

    /// <summary>The point the label is drawn at, in world space.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    protected internal override void OnEnable() => World.UI.AddLabel(this);

    protected internal override void OnDisable() => World.UI.RemoveLabel(this);
}
