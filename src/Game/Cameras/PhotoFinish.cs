using System.Globalization;
using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Storage;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Cameras;

/// <summary>
/// The photo at the finish: as the car crosses the gate, a camera standing beside it turns to the car
/// and the capture is switched on, which takes the picture the success panel shows. The panel's save
/// button writes it as a PNG into the data folder's "photos", named by level and date; a disk that
/// refuses says so on the panel and nothing else is touched.
/// </summary>
public sealed class PhotoFinish : Component
{
    public const string PhotosFolderName = "photos";

    public Camera? photoCamera;
    public CaptureImage? capture;
    public int levelId;
    public Button? saveButton;
    public TextLabel? status;
    /// <summary>Where the camera stands, from the finish gate.</summary>
    public Vector3 standOffset = new(5.5f, 1.7f, 9f);

    private Action? _onFinish;
    private Action? _onSave;
    // The finish is reached once by each of the car's colliders: the first crossing takes the photo.
    private bool _taken;

    public string? LastSavedPath { get; private set; }

    protected override void OnCreate()
    {
        _onFinish = TakePhoto;
        _onSave = () => SavePhoto();
        saveButton?.AddPressAction(_onSave);
        // The picture's texture is made with the level, not when the car crosses the finish.
        capture?.PrepareNextPicture();
    }

    protected override void OnActivate()
    {
        _taken = false;
        EventManager.Get<FinishReached>().AddListener(_onFinish!);
    }

    protected override void OnDeactivate() => EventManager.Get<FinishReached>().RemoveListener(_onFinish!);

    // The level ends: its pictures wait for the next level's photo.
    protected override void OnDestroyed() => capture?.ReturnPictures(Engine.StateOf<SparePicture>());

    /// <summary>Aims at the car and takes the picture at the end of this frame: once, at the first crossing.</summary>
    public void TakePhoto()
    {
        if (photoCamera is null || capture is null || _taken) return;
        _taken = true;
        var car = Player.Instance is { IsAlive: true } player ? player.Transform.Position : Transform.Position;
        var eye = Transform.Position + standOffset;
        photoCamera.Transform.Position = eye;
        var look = car + new Vector3(0f, 0.9f, 0f) - eye;
        if (look.LengthSquared() > 1e-6f) photoCamera.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(look));
        // Switched on again for each crossing: a capture happens on every activation.
        var shot = capture.GameObject;
        if (shot.ActiveSelf) shot.SetActive(false);
        shot.SetActive(true);
        if (status is not null) status.Text = "";
    }

    /// <summary>Writes the last picture into the photos folder; the panel's line says how it went.</summary>
    public PictureSaveResult SavePhoto()
    {
        var picture = capture?.LastCapture;
        PictureSaveResult result;
        if (picture is null || picture.IsReleased) result = PictureSaveResult.Failed("there is no photo yet");
        else if (PhotosFolder() is not { } folder) result = PictureSaveResult.Failed("there is no data folder");
        else
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"level-{levelId:00}-{DateTime.Now:yyyy-MM-dd-HHmmss}");
            result = new PictureFolder(folder, Engine.GetService<IStorageFileSystem>()).Save(name, ".png", PngWriter.Encode(picture));
        }
        if (result.Saved)
        {
            LastSavedPath = result.Path;
            Log.Message("Photo saved: " + result.Path, GameObject);
            if (status is not null) status.Text = "Saved: " + PhotosFolderName + "/" + Path.GetFileName(result.Path);
        }
        else
        {
            Log.Warning("Photo not saved: " + result.Problem, GameObject);
            if (status is not null) status.Text = "Not saved: " + result.Problem;
        }
        return result;
    }

    private string? PhotosFolder()
        => Engine.GetService<GameServices>() is { } services ? Path.Combine(services.Preferences.Folder, PhotosFolderName) : null;
}
