using System;
using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed world (+z forward) meets raylib's right-handed one
/// (-z forward): every point, direction and matrix crosses by mirroring z.
/// </summary>
internal static class RaylibConvert
{
    /// <summary>Mirrors z; its own inverse.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRight(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Raylib wants its matrices as the transpose of the engine's row-vector ones.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * MirrorZ);

    public static Matrix4x4 ViewMatrix(in Matrix4x4 worldToCamera) => Matrix4x4.Transpose(MirrorZ * worldToCamera * MirrorZ);

    public static Matrix4x4 ProjectionMatrix(in Matrix4x4 projection) => Matrix4x4.Transpose(MirrorZ * projection);

    public static RL.Color ToRaylib(Color color) => new(Byte(color.r), Byte(color.g), Byte(color.b), Byte(color.a));

    public static Vector4 ToVector(Color color) => new(color.r, color.g, color.b, color.a);

    public static Vector3 ToVector3(Color color) => new(color.r, color.g, color.b);

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
