using System.Numerics;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Animation;

/// <summary>One keyframe of a part: its local position and rotation (Euler degrees) at a time.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Vector3 EulerDegrees);

/// <summary>
/// The keyframes of one part of a rig. The part is found by a path of child names below the
/// animator's object ("Hips/LegL"); an empty path is the animator's own object.
/// </summary>
public sealed class PoseTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;

    public PoseTrack(string partPath, PoseKey[] keys, bool animatePosition = true, bool animateRotation = true)
    {
        if (keys.Length == 0) throw new ArgumentException($"The track of '{partPath}' has no keys.", nameof(keys));
        PartPath = partPath;
        AnimatePosition = animatePosition;
        AnimateRotation = animateRotation;
        var sorted = (PoseKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[sorted.Length];
        _positions = new Vector3[sorted.Length];
        _rotations = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Time;
            _positions[i] = sorted[i].Position;
            _rotations[i] = Rotations.FromEuler(sorted[i].EulerDegrees);
        }
    }

    public string PartPath { get; }
    public bool AnimatePosition { get; }
    public bool AnimateRotation { get; }
    public int KeyCount => _times.Length;
    public float EndTime => _times[^1];

    /// <summary>The pose at <paramref name="time"/>, interpolated between the neighbouring keys.</summary>
    public void Sample(float time, out Vector3 position, out Quaternion rotation)
    {
        int last = _times.Length - 1;
        if (time <= _times[0] || last == 0) { position = _positions[0]; rotation = _rotations[0]; return; }
        if (time >= _times[last]) { position = _positions[last]; rotation = _rotations[last]; return; }
        int hi = 1;
        while (_times[hi] < time) hi++;
        int lo = hi - 1;
        float span = _times[hi] - _times[lo];
        float t = span > 0f ? (time - _times[lo]) / span : 1f;
        position = Vector3.Lerp(_positions[lo], _positions[hi], t);
        rotation = Quaternion.Slerp(_rotations[lo], _rotations[hi], t);
    }
}

/// <summary>A named set of part tracks that plays for <see cref="Length"/> seconds, once or looping.</summary>
public sealed class AnimationClip
{
    private readonly List<PoseTrack> _tracks = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<PoseTrack> Tracks => _tracks;

    public AnimationClip Track(string partPath, params PoseKey[] keys)
    {
        _tracks.Add(new PoseTrack(partPath, keys));
        return this;
    }

    /// <summary>A track that turns a part only and leaves its position alone.</summary>
    public AnimationClip RotationTrack(string partPath, params (float Time, Vector3 Euler)[] keys)
    {
        var poses = new PoseKey[keys.Length];
        for (int i = 0; i < keys.Length; i++) poses[i] = new PoseKey(keys[i].Time, Vector3.Zero, keys[i].Euler);
        _tracks.Add(new PoseTrack(partPath, poses, animatePosition: false));
        return this;
    }

    public AnimationClip Add(PoseTrack track)
    {
        _tracks.Add(track);
        return this;
    }
}
