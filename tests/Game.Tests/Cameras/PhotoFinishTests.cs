/*
 * Tests the photo taken at the finish, from a single off-screen capture up to a saved file in a
 * full game session. The small scenes pair a camera that draws into a render texture with a
 * capture component that copies the result into a texture shown by a raw image. They check when a
 * picture is taken, which part it holds, what it allocates and who owns it: a replaced picture is
 * released, while one handed back at a level's end waits in an engine-wide spare slot for the next
 * capture. The last tests play real levels and save the photo.
 */
using Wreckway.Game.Cameras;
using Wreckway.Game.Tests.Scenarios;
using Wreckway.Game.UI;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Cameras;

public sealed class PhotoFinishTests
{
    /// <summary>
    /// The capture object starts inactive, so no picture is taken until a test activates it or
    /// calls it directly. The camera is disabled and so draws only when a capture asks for it, and
    /// its green clear colour marks a picture that really came from it. The caller must dispose the
    /// returned engine.
    /// </summary>
    private static (Engine engine, CaptureImage capture, RawImage raw) Capture(int targetSize, int pictureSize)
    {
        var engine = new Engine(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };
        RawImage raw = null!;
        engine.Spawn("Panel", g => raw = g.AddComponent<RawImage>());
        var camera = engine.Spawn("PhotoCamera", g => g.AddComponent<Camera>(c =>
        {
            c.TargetTexture = new RenderTexture(targetSize, targetSize);
            c.ClearColor = new Color(0f, 1f, 0f);
            c.Enabled = false;
        })).GetComponent<Camera>()!;
        var shot = engine.Spawn("Capture", g =>
        {
            g.SetActive(false);
            g.AddComponent<CaptureImage>(c => { c.camera = camera; c.rawImage = raw; c.renderTexture = new RenderTexture(pictureSize, pictureSize); });
        });
        engine.RunFrame(1f / 60f);
        return (engine, shot.GetComponent<CaptureImage>()!, raw);
    }

    [Theory]
    [InlineData(8, 8)]
    [InlineData(8, 4)]
    public void Each_activation_takes_one_picture_at_the_frames_end_the_size_of_the_render_texture(int target, int picture)
    {
        var (engine, capture, raw) = Capture(target, picture);
        using var _ = engine;
        capture.GameObject.SetActive(true);
        // Nothing yet: the picture waits for the end of the frame.
        Assert.Null(raw.Texture);
        engine.RunFrame(1f / 60f);
        var first = raw.Texture!;
        Assert.Equal((picture, picture), (first.Width, first.Height));
        // The corner farthest from the origin is checked, so a copy that stopped short of the full
        // size would show.
        Assert.Equal(Color.Green, first.GetPixel(picture - 1, picture - 1));
        Assert.Equal(1, capture.CaptureCount);
        // The capture must not leave its render texture set as the active target for whatever
        // draws next.
        Assert.Null(OffscreenRendering.Of(engine).Active);

        engine.RunFrames(3);
        // Further frames take no more pictures; only switching the object off and on again does.
        Assert.Equal(1, capture.CaptureCount);
        capture.GameObject.SetActive(false);
        capture.GameObject.SetActive(true);
        engine.RunFrame(1f / 60f);
        Assert.Equal(2, capture.CaptureCount);
        Assert.NotSame(first, raw.Texture);
        // The capture owns the picture it shows, so it releases the old one when it replaces it;
        // otherwise each activation would leave a texture behind.
        Assert.True(first.IsReleased);
        Assert.False(raw.Texture!.IsReleased);
    }

    /// <summary>Draws each camera's target in four colours, one per quarter.</summary>
    private sealed class QuarterPainter : ICameraRenderer
    {
        public void Render(Camera camera, RenderTexture target)
        {
            for (int row = 0; row < target.Height; row++)
                for (int x = 0; x < target.Width; x++)
                {
                    // Rows run from the top, four bytes per pixel in red, green, blue, alpha
                    // order. In an 8 x 8 target, row 5 and x 2 lie in the lower-left quarter: both
                    // flags are false, and the black pixel starts at byte (5 x 8 + 2) x 4 = 168.
                    // The other quarters are green, red and yellow.
                    bool top = row < target.Height / 2, right = x >= target.Width / 2;
                    byte r = (byte)(right ? 255 : 0), g = (byte)(top ? 255 : 0);
                    int i = (row * target.Width + x) * 4;
                    target.Pixels[i] = r; target.Pixels[i + 1] = g; target.Pixels[i + 2] = 0; target.Pixels[i + 3] = 255;
                }
        }
    }

    [Fact]
    public void A_render_texture_smaller_than_the_cameras_target_captures_its_lower_left_part()
    {
        var (engine, capture, raw) = Capture(8, 4);
        using var _ = engine;
        // The clear colour alone would look the same in each quarter, so a painted target is
        // needed to tell which part was copied.
        OffscreenRendering.Of(engine).Renderer = new QuarterPainter();
        capture.GameObject.SetActive(true);
        engine.RunFrame(1f / 60f);
        var picture = raw.Texture!;
        // All of it is the camera's lower-left quarter: neither red (right) nor green (top).
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                Assert.Equal(Color.Black, picture.GetPixel(x, y));
        Assert.Equal(1, OffscreenRendering.Of(engine).RenderCount);
    }

    [Fact]
    public void A_capture_allocates_nothing_but_its_texture()
    {
        var (engine, capture, _) = Capture(64, 64);
        using var __ = engine;
        // A few captures run first so that one-time allocations stay out of the measurement.
        for (int i = 0; i < 3; i++) capture.CaptureNow();
        long bytes = Allocations.Measure(capture.CaptureNow).Least;
        // The pixels (64 x 64 x 4) with the array's and the texture object's headers.
        Assert.InRange(bytes, 64 * 64 * 4, 64 * 64 * 4 + 128);
    }

    [Fact]
    public void A_picture_prepared_before_allocates_nothing_when_taken_and_the_next_one_is_new()
    {
        var (engine, capture, raw) = Capture(64, 64);
        using var __ = engine;
        for (int i = 0; i < 3; i++) capture.CaptureNow();
        // The preparation allocates the pixel array before the measured call, which then only has
        // to fill it.
        Allocations.AssertNone(capture.CaptureNow, "a prepared capture", prepare: capture.PrepareNextPicture);
        var shown = raw.Texture!;
        // A prepared picture serves one capture. Without another preparation this call makes a new
        // texture and releases the one shown before.
        capture.CaptureNow();
        Assert.NotSame(shown, raw.Texture);
        Assert.True(shown.IsReleased);
        Assert.Equal((64, 64), (raw.Texture!.Width, raw.Texture.Height));
    }

    [Fact]
    public void The_picture_a_level_leaves_is_the_next_levels_and_is_drawn_over()
    {
        var (engine, capture, raw) = Capture(8, 8);
        using var _ = engine;
        // The spare slot belongs to the engine rather than to a capture component, so a picture
        // can pass from one level's capture to the next.
        var spare = engine.StateOf<SparePicture>();
        capture.PrepareNextPicture();
        capture.CaptureNow();
        var first = raw.Texture!;

        // The level ends: its image lets the picture go, and the next capture of that size takes it.
        capture.ReturnPictures(spare);
        Assert.Null(raw.Texture);
        Assert.Null(capture.LastCapture);
        // The slot hands a picture out only for its exact size, and a request that does not match
        // leaves it there: the 8 x 8 capture below still receives it.
        Assert.Null(spare.Take(4, 4));
        // A red camera, unlike the first green one, shows that the reused texture was really drawn
        // again.
        var red = engine.Spawn("NextCamera", g => g.AddComponent<Camera>(c =>
        {
            c.TargetTexture = new RenderTexture(8, 8);
            c.ClearColor = new Color(1f, 0f, 0f);
            c.Enabled = false;
        })).GetComponent<Camera>()!;
        RawImage nextRaw = null!;
        engine.Spawn("NextPanel", g => nextRaw = g.AddComponent<RawImage>());
        var next = engine.Spawn("NextCapture", g => g.AddComponent<CaptureImage>(c => { c.camera = red; c.rawImage = nextRaw; c.renderTexture = new RenderTexture(8, 8); }))
            .GetComponent<CaptureImage>()!;
        next.PrepareNextPicture();
        next.CaptureNow();
        Assert.Same(first, nextRaw.Texture);
        Assert.False(first.IsReleased);
        Assert.Equal(new Color(1f, 0f, 0f), first.GetPixel(7, 7));

        // A released picture is nobody's to hand on, and the engine keeps one picture only.
        var released = new PixelTexture(8, 8);
        released.Release();
        spare.Give(released);
        Assert.Null(spare.Take(8, 8));
        var kept = new PixelTexture(8, 8);
        // The slot is empty here, since its first picture was taken and the released one refused.
        // It keeps the first gift, ignores the second while it is full, and is empty again after
        // one take.
        spare.Give(kept);
        spare.Give(new PixelTexture(8, 8));
        Assert.Same(kept, spare.Take(8, 8));
        Assert.Null(spare.Take(8, 8));
    }

    [Fact]
    public void Winning_a_level_shows_the_photo_of_the_finish_and_save_writes_it_into_the_photos_folder()
    {
        using var game = new GameSession(seed: 3);
        game.WaitForLevel(1);
        game.PlayWith(new Wreckway.Game.Input.AutoPlayer());
        // The auto player drives the level to its end; the wait gives up after 90 seconds. It is
        // detached afterwards, before the test clicks through the panels itself.
        game.WaitUntil("the success panel", () => game.TopPanel == Panel.Type.LevelSuccess, 90f);
        game.PlayWith(null);
        var raw = game.Ui("Photo").GetComponent<RawImage>()!;
        Assert.NotNull(raw.Texture);
        // The finish is reached by each of the car's colliders; the photo is taken once (each is a 600 KB picture).
        Assert.Equal(1, game.Engine.Find("PhotoFinish")!.GetComponent<PhotoFinish>()!.capture!.CaptureCount);
        // At four bytes per pixel, 480 x 320 comes to 614,400 bytes, the 600 KB mentioned above.
        Assert.Equal((480, 320), (raw.Texture!.Width, raw.Texture.Height));

        game.Click("SavePhotoButton");
        var photos = Path.Combine(game.DataFolder, PhotoFinish.PhotosFolderName);
        var files = Directory.GetFiles(photos, "*.png");
        Assert.Single(files);
        // The level number is padded to two digits. The rest of the name is left open, and the
        // status text is compared with the name actually found.
        Assert.StartsWith("level-01-", Path.GetFileName(files[0]));
        // The content must be a PNG too, not just the extension: the file has to begin with the
        // PNG signature.
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, File.ReadAllBytes(files[0])[..4]);
        var status = game.Ui("PhotoStatus").GetComponent<TextLabel>()!;
        Assert.Equal("Saved: photos/" + Path.GetFileName(files[0]), status.Text);

        // The next level's photo is drawn into the same picture, over the last one (headless, nothing draws
        // into the camera's target, so the version tells that it was written again).
        var first = raw.Texture;
        // The version has to be noted now, because the next level writes into this same texture
        // object and the old value could not be read later.
        int firstVersion = first.Version;
        game.Click("NextButton");
        game.WaitForLevel(2);
        game.PlayWith(new Wreckway.Game.Input.AutoPlayer());
        game.WaitUntil("the success panel of level 2", () => game.TopPanel == Panel.Type.LevelSuccess, 90f);
        game.PlayWith(null);
        var second = game.Ui("Photo").GetComponent<RawImage>()!;
        // Each level has its own raw image, but both show the same texture, which travelled
        // through the spare slot.
        Assert.NotSame(raw, second);
        Assert.Same(first, second.Texture);
        Assert.False(first.IsReleased);
        Assert.True(first.Version > firstVersion);
    }

    [Fact]
    public void Saving_before_any_photo_says_so_and_writes_nothing()
    {
        using var game = new GameSession(seed: 3);
        game.WaitForLevel(1);
        var finish = game.Engine.Find("PhotoFinish")!.GetComponent<PhotoFinish>()!;
        var result = finish.SavePhoto();
        // With no finish reached, saving reports the problem in its result instead of throwing,
        // and the photos folder is not created either.
        Assert.False(result.Saved);
        Assert.Equal("there is no photo yet", result.Problem);
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, PhotoFinish.PhotosFolderName)));
    }
}
