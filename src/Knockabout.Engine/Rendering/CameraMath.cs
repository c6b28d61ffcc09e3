using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Projection maths shared by the camera and the window's renderer. The game's space has +X right,
/// +Y up, +Z forward; OpenGL's eye space looks down −Z, so the view matrix turns Z around — which also
/// mirrors the winding, and the renderer turns triangles around when it uploads them.
/// </summary>
public static class CameraMath
{
    public static Vector3 WorldToScreen(Vector3 world, Vector3 eye, Quaternion rotation, float fovDegrees, int width, int height)
    {
        var local = Vector3.Transform(world - eye, Quaternion.Inverse(rotation));
        var f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        var aspect = width / (float)height;
        var z = local.Z;
        var w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = f / aspect * local.X / w;
        var ndcY = f * local.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, z);
    }

    /// <summary>The direction through a pixel in the camera's own space, with z = 1.</summary>
    public static Vector3 ScreenToDirectionLocal(Vector2 screen, float fovDegrees, int width, int height)
    {
        var f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        var aspect = width / (float)height;
        var ndcX = screen.X / width * 2f - 1f;
        var ndcY = screen.Y / height * 2f - 1f;
        return new Vector3(ndcX * aspect / f, ndcY / f, 1f);
    }

    public static Ray ScreenToRay(Vector2 screen, Vector3 eye, Quaternion rotation, float fovDegrees, float near, int width, int height)
    {
        var local = ScreenToDirectionLocal(screen, fovDegrees, width, height);
        var dir = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(eye + Vector3.Transform(local * near, rotation), dir);
    }

    /// <summary>World to OpenGL eye space (row vectors: v × M).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 eye, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>OpenGL perspective (depth −1..1), row vectors.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic box around the eye, row vectors.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
