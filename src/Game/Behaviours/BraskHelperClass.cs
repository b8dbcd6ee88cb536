namespace Brask.HelperClass;

/// <summary>Angle helpers in degrees.</summary>
public static class BraskHelperClass
{
    /// <summary>Brings an angle into [0, 360]; 360 itself stays 360.</summary>
    public static float NormalizeAngle(float angle)
    {
        // Non-finite angles would never leave the loops.
        if (!float.IsFinite(angle)) return angle;
        while (angle > 360f) angle -= 360f;
        while (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>Clamps an angle between two limits, all three read as signed angles in (-180, 180].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle = Signed(angle);
        min = Signed(min);
        max = Signed(max);
        if (angle < min) return min;
        if (angle > max) return max;
        return angle;
    }

    private static float Signed(float angle)
    {
        angle = NormalizeAngle(angle);
        return angle > 180f ? angle - 360f : angle;
    }
}
