using System.Collections;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Routines;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Cameras;

/// <summary>
/// Takes one picture each time it is switched on: at the end of that frame its camera draws once into
/// its off-screen target, the pixels are read into a new texture the size of <see cref="renderTexture"/>
/// (its lower-left part, if it is the smaller), and <see cref="rawImage"/> shows it. The texture of the
/// capture before is released once the new one is shown, so captures never pile up.
/// </summary>
public sealed class CaptureImage : Component
{
    public Camera? camera;
    public RawImage? rawImage;
    public RenderTexture? renderTexture;

    /// <summary>The one end-of-frame wait every capture reuses.</summary>
    private readonly Wait frameEnd = Wait.EndOfFrame;
    // Made with the component as its level is built: the photo is first shown in the frame the car
    // crosses the finish.
    private readonly CaptureSteps _steps;

    public CaptureImage() => _steps = new CaptureSteps(this);
    private PixelTexture? _prepared;

    /// <summary>The picture last taken, or null.</summary>
    public PixelTexture? LastCapture { get; private set; }

    /// <summary>Pictures taken so far.</summary>
    public int CaptureCount { get; private set; }

    /// <summary>Raised after each picture is shown, with it.</summary>
    public event Action<PixelTexture>? Captured;

    protected override void OnActivate()
    {
        _steps.Reset();
        StartRoutine(_steps);
    }

    /// <summary>
    /// Makes the texture of the next picture now, so that taking it allocates nothing: a level makes it as
    /// it is built, rather than in the frame the car crosses the finish (it is 600 KB).
    /// </summary>
    public void PrepareNextPicture()
    {
        if (renderTexture is null) return;
        if (_prepared is { } p && p.Width == renderTexture.Width && p.Height == renderTexture.Height) return;
        _prepared = Engine.StateOf<SparePicture>().Take(renderTexture.Width, renderTexture.Height)
            ?? new PixelTexture(renderTexture.Width, renderTexture.Height);
    }

    /// <summary>
    /// Hands the picture made for the next capture, or else the one shown, to the next level's capture: the
    /// level ends, and the image that showed it goes with it.
    /// </summary>
    internal void ReturnPictures(SparePicture spare)
    {
        spare.Give(_prepared);
        _prepared = null;
        if (LastCapture is not { } shown) return;
        if (rawImage is not null && ReferenceEquals(rawImage.Texture, shown)) rawImage.Texture = null;
        spare.Give(shown);
        LastCapture = null;
    }

    /// <summary>The capture after the frame's end (exposed for measuring; the routine calls it).</summary>
    internal void CaptureNow()
    {
        if (camera is null || renderTexture is null) return;
        var rendering = OffscreenRendering.Of(Engine);
        var previous = rendering.Active;
        rendering.Active = camera.TargetTexture;
        camera.Render();
        var texture = _prepared is { } p && p.Width == renderTexture.Width && p.Height == renderTexture.Height
            ? p
            : new PixelTexture(renderTexture.Width, renderTexture.Height);
        _prepared = null;
        if (rendering.Active is { } active) texture.ReadPixels(active, 0, 0, renderTexture.Width, renderTexture.Height, 0, 0);
        texture.Apply();
        rendering.Active = previous;

        var earlier = LastCapture;
        LastCapture = texture;
        CaptureCount++;
        if (rawImage is not null)
        {
            // Only the capture the image shows is ours to let go of.
            if (earlier is not null && ReferenceEquals(rawImage.Texture, earlier)) earlier.Release();
            rawImage.Texture = texture;
        }
        Captured?.Invoke(texture);
    }

    // A routine without a new iterator per capture: wait for the frame's end, then capture.
    private sealed class CaptureSteps(CaptureImage owner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = owner.frameEnd;
                    return true;
                case 1:
                    owner.CaptureNow();
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }
}
