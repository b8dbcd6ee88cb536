using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The photo finish of a level: the camera beside the finish gate with its off-screen target, the capture
/// that fills the picture, and on the success panel a framed picture with a save button and a line that
/// says what became of the file.
/// </summary>
internal static class PhotoFinishLayout
{
    public const int PhotoWidth = 480, PhotoHeight = 320;

    public static PhotoFinish Build(Engine engine, LevelDesign level, GameObject panelContent)
    {
        // Pinned above the panel's card, between the pause button and the wallet; the line of what became
        // of the file sits below the card.
        var frame = UiKit.Element(panelContent.Transform, "PhotoFrame", new Vector2(0.5f, 1f), new Vector2(372, 272), new Vector2(-120, -14), new Vector2(0.5f, 1f));
        UiKit.Picture(frame, "rounded", Color.FromHex(0xF7F3E8), catchesPresses: false);
        var picture = UiKit.Element(frame.Transform, "Photo", new Vector2(0.5f, 1f), new Vector2(348, 212), new Vector2(0, -12), new Vector2(0.5f, 1f));
        var raw = picture.AddComponent<RawImage>();
        UiKit.Label(frame.Transform, "PhotoCaption", new Vector2(0.5f, 0f), new Vector2(360, 44), new Vector2(0, 24), "PHOTO FINISH", 28, UiKit.Palette.Ink);
        var save = UiKit.PillButton(panelContent.Transform, "SavePhotoButton", new Vector2(0.5f, 1f), new Vector2(230, 80), new Vector2(250, -190), "SAVE", UiKit.Palette.Blue, UiKit.Palette.BlueDark, 40f);
        var status = UiKit.Label(panelContent.Transform, "PhotoStatus", new Vector2(0.5f, 0f), new Vector2(1000, 50), new Vector2(0, 130), "", 34, UiKit.Palette.Pale, UiKit.OutlinedFont);

        PhotoFinish finish = null!;
        engine.Spawn("PhotoFinish", root =>
        {
            root.Transform.Position = new Vector3(0f, 0f, level.Length);
            // One target serves every level of the run: a new one each level would be most of what a
            // level's build allocates, and large enough to go straight to the long-lived heap.
            var target = engine.StateOf<PhotoTarget>().Texture;
            var cameraObject = new GameObject(engine, "PhotoCamera", root.Transform);
            // Off: it draws only when the capture asks it to.
            var camera = cameraObject.AddComponent<Camera>(c => { c.TargetTexture = target; c.FieldOfView = 42f; c.ClearColor = new LevelLook(level).Sky; c.Enabled = false; });
            var shot = new GameObject(engine, "Capture", root.Transform);
            shot.SetActive(false);
            var capture = shot.AddComponent<CaptureImage>(c => { c.camera = camera; c.rawImage = raw; c.renderTexture = target; });
            finish = root.AddComponent<PhotoFinish>(p =>
            {
                p.photoCamera = camera;
                p.capture = capture;
                p.levelId = level.Id;
                p.saveButton = save;
                p.status = status;
                p.standOffset = new Vector3(level.RoadWidth * 0.5f + 1f, 1.5f, 6.5f);
            });
        });
        return finish;
    }
}

/// <summary>The photo camera's off-screen picture, kept by the engine from level to level.</summary>
internal sealed class PhotoTarget
{
    public RenderTexture Texture { get; } = new(PhotoFinishLayout.PhotoWidth, PhotoFinishLayout.PhotoHeight);
}
