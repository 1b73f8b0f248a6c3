using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>Camera matrices in System.Numerics' row-vector form, and view culling against them.</summary>
internal static class ViewMath
{
    /// <summary>GL perspective (depth to [-1, 1], looking down -z).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathX.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>World to GL eye space: the inverse of the camera pose, then z mirrored (left-handed world, right-handed GL).</summary>
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out var inv);
        return inv * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>The six planes (xyz normal pointing inside, w offset) of a GL view-projection in row-vector form.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>Whether a mesh's bounding sphere, placed by <paramref name="world"/>, reaches into the view.</summary>
    public static bool InFrustum(Vector4[] planes, in Matrix4x4 world, Vector3 center, float radius) =>
        InFrustum(planes, world, center, radius, out _);

    /// <summary>As <see cref="InFrustum(Vector4[], in Matrix4x4, Vector3, float)"/>, with the sphere's radius in the world.</summary>
    public static bool InFrustum(Vector4[] planes, in Matrix4x4 world, Vector3 center, float radius, out float worldRadius)
    {
        var c = Vector3.Transform(center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float r = radius * scale;
        worldRadius = r;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }
}
