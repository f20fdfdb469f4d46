using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// A body's sensor set: its member triggers in the order of the world's body colliders, kept between steps until a
/// collider joins or leaves a body, turns trigger, or a body's sensor layers change. Beside them, each member's box in
/// the body's frame and the layers it ignores, side by side for the sensor pass, and the box around the framed ones.
/// </summary>
internal sealed class SensorSet
{
    public SensorSet(Rigidbody body) => Body = body;

    /// <summary>The carrier.</summary>
    public readonly Rigidbody Body;

    public Collider[] Members = new Collider[16];
    public SensorMember[] Boxes = new SensorMember[16];
    public SensorMemberShape[] Shapes = new SensorMemberShape[16];
    public int Count;

    /// <summary>The listing of the world's sets this one was last filled in.</summary>
    public int Listing;

    /// <summary>The box around the framed members, in the body's frame (local units).</summary>
    public Vector3 FramedMin, FramedMax;

    /// <summary>How many members have a box in the body's frame.</summary>
    public int FramedCount;

    /// <summary>A member's frame box changed (or the members did) since <see cref="Boxes"/> were read.</summary>
    public bool BoxesChanged = true;

    /// <summary>
    /// Places in the static target list (ascending) of the targets whose boxes meet <see cref="StaticNearMin"/> to
    /// <see cref="StaticNearMax"/>, a world box around the set's, as of the list's <see cref="StaticNearVersion"/>.
    /// </summary>
    public int[] StaticNear = new int[32];
    public int StaticNearCount;
    public Vector3 StaticNearMin, StaticNearMax;
    public int StaticNearVersion = -1;

    /// <summary>The world's layer epoch the members' ignored layers were read at.</summary>
    public int LayersSeen = -1;

    /// <summary>Starts listing the members anew.</summary>
    public void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            Members[i].SensorSet = null;
            Members[i] = null!;
        }
        Count = 0;
        BoxesChanged = true;
        LayersSeen = -1;
    }

    public void Add(Collider c)
    {
        if (Count == Members.Length)
        {
            Array.Resize(ref Members, Count * 2);
            Array.Resize(ref Boxes, Count * 2);
            Array.Resize(ref Shapes, Count * 2);
        }
        Members[Count++] = c;
        c.SensorSet = this;
    }

    /// <summary>Reads the members' frame boxes again (those framed in the body's transform) and the box around them.</summary>
    public void ReadBoxes()
    {
        Transform frame = Body.CachedTransform;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int framed = 0;
        for (int i = 0; i < Count; i++)
        {
            ref SensorFrameBox box = ref Members[i].FrameBox;
            ref SensorMember b = ref Boxes[i];
            b.Framed = ReferenceEquals(box.Frame, frame);
            if (!b.Framed) continue;
            b.Min = box.Min;
            b.Max = box.Max;
            ref SensorMemberShape shape = ref Shapes[i];
            shape.Center = box.Center;
            shape.AxisX = box.AxisX;
            shape.AxisY = box.AxisY;
            shape.AxisZ = box.AxisZ;
            shape.Half = box.Half;
            shape.Kind = Members[i].Kind;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
            framed++;
        }
        FramedMin = min;
        FramedMax = max;
        FramedCount = framed;
        BoxesChanged = false;
    }

    /// <summary>Reads what each member's layer ignores, from the world's table.</summary>
    public void ReadLayers(uint[] ignoredLayers, int epoch)
    {
        for (int i = 0; i < Count; i++) Boxes[i].Ignored = ignoredLayers[Members[i].CachedLayer];
        LayersSeen = epoch;
    }
}
