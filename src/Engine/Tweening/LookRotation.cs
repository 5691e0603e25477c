using System.Numerics;

namespace HaulRoad.Engine.Tweening;

internal static class LookRotation
{
    /// <summary>
    /// The rotation that turns local +Z towards <paramref name="forward"/> with +Y kept up.
    /// False when there is no direction or it points straight up or down.
    /// </summary>
    public static bool TryCreate(Vector3 forward, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var length = forward.Length();
        if (!(length > 1e-6f))
            return false;
        var z = forward / length;
        var x = Vector3.Cross(Vector3.UnitY, z);
        var sideLength = x.Length();
        if (sideLength < 1e-6f)
            return false;
        x /= sideLength;
        var y = Vector3.Cross(z, x);

        // Rows are the images of the local axes (System.Numerics multiplies row vectors).
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return true;
    }
}
