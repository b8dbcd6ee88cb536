namespace Wreckway.Game.Cameras;

public enum ShakeType
{
    Die = 0,
    Hit = 1,
}

/// <summary>A shake preset kept with a follow camera.</summary>
[Serializable]
public sealed class CameraShakeTypeEntry
{
    public ShakeType ShakeType;
    public float Duration;
    public float Strength;
    public int Vibrato;
}
