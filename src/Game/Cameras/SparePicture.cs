using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Cameras;

/// <summary>
/// The photo finish's picture the next level takes instead of making its own: one per engine. The picture
/// is 600 KB, which goes straight to the large-object heap; one made for every level and dropped with it
/// sets off full collections as a run plays level after level.
/// </summary>
public sealed class SparePicture
{
    private PixelTexture? _kept;

    /// <summary>The kept picture if it has this size (it is no longer kept), else null.</summary>
    public PixelTexture? Take(int width, int height)
    {
        if (_kept is not { } kept || kept.Width != width || kept.Height != height) return null;
        _kept = null;
        return kept;
    }

    /// <summary>Keeps a picture nobody shows any more, unless one is kept already. Its pixels are stale.</summary>
    public void Give(PixelTexture? picture)
    {
        if (picture is null || picture.IsReleased || _kept is not null) return;
        _kept = picture;
    }
}
