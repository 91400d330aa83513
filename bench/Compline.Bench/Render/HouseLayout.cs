// A house-sized test scene as plain data, so the engine and the bare raylib loop draw the
// very same boxes: a 24 x 16 m storey of twelve rooms (floor and ceiling tiles, outer and
// inner wall segments with doorways, furniture), doors that swing and items that bob, and
// eight room lights. Everything comes from fixed formulas: both runs see identical frames.
using System.Numerics;

namespace Compline.Bench.Render;

internal sealed class HouseLayout
{
    public readonly record struct Piece(string Material, Vector3 Position, Vector3 Size, float Yaw);

    /// <summary>A moving piece: a door swinging about its hinge or an item bobbing.</summary>
    public readonly record struct Mover(string Material, Vector3 Position, Vector3 Size, bool Door, float Phase);

    public readonly record struct Lamp(Vector3 Position, Vector3 Color, float Intensity, float Range);

    public List<Piece> Static { get; } = new();
    public List<Mover> Moving { get; } = new();
    public List<Lamp> Lamps { get; } = new();

    public static readonly string[] Materials =
    {
        "wood #a07858 tile=1", "plaster #e8e0d0", "plaster #d0c8b8 tile=1x2", "brick tile=1x2", "fabric", "metal gloss=0.6", "stone",
    };

    public const float Width = 24, Depth = 16, Height = 3;

    public HouseLayout()
    {
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 8; z++)
            {
                Static.Add(new Piece(Materials[0], new Vector3(x * 2 + 1, -0.05f, z * 2 + 1), new Vector3(2, 0.1f, 2), 0));
                Static.Add(new Piece(Materials[1], new Vector3(x * 2 + 1, Height + 0.05f, z * 2 + 1), new Vector3(2, 0.1f, 2), 0));
            }
        // Outer walls in 1 m segments.
        for (int i = 0; i < Width; i++)
        {
            Static.Add(new Piece(Materials[3], new Vector3(i + 0.5f, Height / 2, -0.1f), new Vector3(1, Height, 0.2f), 0));
            Static.Add(new Piece(Materials[3], new Vector3(i + 0.5f, Height / 2, Depth + 0.1f), new Vector3(1, Height, 0.2f), 0));
        }
        for (int i = 0; i < Depth; i++)
        {
            Static.Add(new Piece(Materials[3], new Vector3(-0.1f, Height / 2, i + 0.5f), new Vector3(0.2f, Height, 1), 0));
            Static.Add(new Piece(Materials[3], new Vector3(Width + 0.1f, Height / 2, i + 0.5f), new Vector3(0.2f, Height, 1), 0));
        }
        // Inner walls every 6 m across and 8 m deep, with a doorway in the middle of each room side.
        int door = 0;
        for (int wx = 1; wx < 4; wx++)
            for (int i = 0; i < Depth; i++)
            {
                if (i % 8 == 3) { Moving.Add(new Mover(Materials[0], new Vector3(wx * 6, 1.05f, i + 0.5f), new Vector3(0.08f, 2.1f, 0.95f), true, door++ * 0.7f)); i++; continue; }
                Static.Add(new Piece(Materials[2], new Vector3(wx * 6, Height / 2, i + 0.5f), new Vector3(0.15f, Height, 1), 0));
            }
        for (int i = 0; i < Width; i++)
        {
            if (i % 6 == 2) { Moving.Add(new Mover(Materials[0], new Vector3(i + 1, 1.05f, 8), new Vector3(0.95f, 2.1f, 0.08f), true, door++ * 0.7f)); i++; continue; }
            Static.Add(new Piece(Materials[2], new Vector3(i + 0.5f, Height / 2, 8), new Vector3(1, Height, 0.15f), 0));
        }
        // Furniture: in each of the eight rooms a table with legs, two chairs, a bed, a shelf with books.
        int room = 0;
        for (int rx = 0; rx < 4; rx++)
            for (int rz = 0; rz < 2; rz++, room++)
            {
                var o = new Vector3(rx * 6 + 1.5f, 0, rz * 8 + 2f);
                float yaw = room * 17f;
                Static.Add(new Piece(Materials[0], o + new Vector3(1.5f, 0.75f, 1.5f), new Vector3(1.4f, 0.06f, 0.9f), yaw));
                for (int l = 0; l < 4; l++)
                    Static.Add(new Piece(Materials[0], o + new Vector3(1.5f + (l % 2 - 0.5f) * 1.2f, 0.37f, 1.5f + (l / 2 - 0.5f) * 0.7f), new Vector3(0.06f, 0.74f, 0.06f), 0));
                for (int c = 0; c < 2; c++)
                {
                    var cp = o + new Vector3(0.6f + c * 1.8f, 0, 1.5f);
                    Static.Add(new Piece(Materials[4], cp + new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.08f, 0.45f), yaw));
                    Static.Add(new Piece(Materials[4], cp + new Vector3(0, 0.8f, 0.2f), new Vector3(0.45f, 0.7f, 0.06f), yaw));
                }
                Static.Add(new Piece(Materials[4], o + new Vector3(0.2f, 0.3f, 4.5f), new Vector3(2f, 0.5f, 1.4f), 0));
                Static.Add(new Piece(Materials[1], o + new Vector3(0.2f, 0.6f, 4.5f), new Vector3(1.9f, 0.15f, 1.3f), 0));
                Static.Add(new Piece(Materials[0], o + new Vector3(3.8f, 1f, 5.6f), new Vector3(1.2f, 2f, 0.35f), 0));
                for (int b = 0; b < 12; b++)
                    Static.Add(new Piece(b % 3 == 0 ? Materials[5] : Materials[4], o + new Vector3(3.3f + b % 6 * 0.18f, 0.5f + b / 6 * 0.7f, 5.5f), new Vector3(0.12f, 0.3f, 0.22f), 0));
                Static.Add(new Piece(Materials[6], o + new Vector3(2.5f, 0.02f, 3f), new Vector3(2f, 0.04f, 1.4f), 0));
                Moving.Add(new Mover(Materials[5], o + new Vector3(1.5f, 1.1f, 1.5f), new Vector3(0.2f, 0.2f, 0.2f), false, room * 1.3f));
                Lamps.Add(new Lamp(new Vector3(rx * 6 + 3, 2.6f, rz * 8 + 4), room % 3 == 0 ? new Vector3(1f, 0.8f, 0.55f) : new Vector3(0.9f, 0.9f, 1f), 1.4f, 7f));
            }
    }

    /// <summary>World matrix of a moving piece at time t.</summary>
    public static Matrix4x4 MoverMatrix(in Mover m, float t)
    {
        var scale = Matrix4x4.CreateScale(m.Size);
        if (!m.Door) return scale * Matrix4x4.CreateFromYawPitchRoll(t + m.Phase, 0, 0) * Matrix4x4.CreateTranslation(m.Position + new Vector3(0, 0.15f * MathF.Sin(t * 2 + m.Phase), 0));
        // A door swings about its hinge edge, 0 to 90 degrees and back.
        float angle = (MathF.Sin(t * 0.8f + m.Phase) * 0.5f + 0.5f) * MathF.PI / 2;
        bool acrossX = m.Size.X < m.Size.Z;
        var hinge = acrossX ? new Vector3(0, 0, -m.Size.Z / 2) : new Vector3(-m.Size.X / 2, 0, 0);
        return scale * Matrix4x4.CreateTranslation(-hinge) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(m.Position + hinge);
    }

    public static Matrix4x4 PieceMatrix(in Piece p)
        => Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateRotationY(p.Yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position);

    /// <summary>The camera's walk at time t: around the house's middle, looking along and into rooms.</summary>
    public static (Vector3 Position, Vector3 Target) CameraAt(float t)
    {
        var p = new Vector3(12 + 8.5f * MathF.Cos(t * 0.25f), 1.65f, 8 + 5.5f * MathF.Sin(t * 0.25f));
        var look = p + new Vector3(MathF.Cos(t * 0.25f + 2.2f + 0.6f * MathF.Sin(t)), -0.1f, MathF.Sin(t * 0.25f + 2.2f + 0.6f * MathF.Sin(t)));
        return (p, look);
    }
}
