using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The level's view: a main camera, and a rig with one virtual camera per camera state, a state
/// machine whose states carry the state names, the switcher that plays them and the shake.
/// </summary>
public static class CameraRigTemplate
{
    /// <summary>Where each state's camera sits relative to the car, and how it is turned (Euler degrees).</summary>
    private static readonly (MyCamSwitcher.CamStates State, Vector3 Offset, Vector3 Euler, float Fov)[] Views =
    {
        (MyCamSwitcher.CamStates.DefaultCam, new Vector3(3f, 13f, -15f), new Vector3(24f, -10f, 0f), 60f),
        (MyCamSwitcher.CamStates.EndGameCam, new Vector3(-6f, 6f, 10f), new Vector3(20f, 150f, 0f), 55f),
        (MyCamSwitcher.CamStates.EndGameCamMovedBack, new Vector3(-9f, 9f, 16f), new Vector3(22f, 150f, 0f), 55f),
        (MyCamSwitcher.CamStates.EndGameMidCam, new Vector3(6f, 10f, 0f), new Vector3(40f, -90f, 0f), 60f),
        (MyCamSwitcher.CamStates.FailCam, new Vector3(0f, 18f, -8f), new Vector3(60f, 0f, 0f), 60f),
        (MyCamSwitcher.CamStates.StartCam, new Vector3(6.5f, 6.5f, 10.5f), new Vector3(25f, 212f, 0f), 50f),
    };

    /// <summary>
    /// Where the end views glide to once the level is done and its panel is up: further back and higher, so
    /// the stopped car and the road it came down show around the panel.
    /// </summary>
    public static readonly (MyCamSwitcher.CamStates State, Vector3 Offset)[] LevelDoneOffsets =
    {
        (MyCamSwitcher.CamStates.EndGameCam, new Vector3(-8f, 8f, 14f)),
        (MyCamSwitcher.CamStates.EndGameCamMovedBack, new Vector3(-10f, 11f, 20f)),
    };

    /// <summary>The camera offsets of every state, for checks of what the views can see.</summary>
    public static IEnumerable<(MyCamSwitcher.CamStates State, Vector3 Offset)> Offsets()
    {
        foreach (var view in Views) yield return (view.State, view.Offset);
        foreach (var done in LevelDoneOffsets) yield return done;
    }

    public static AnimatorController BuildStateMachine()
    {
        var controller = new AnimatorController("CameraStates");
        foreach (var view in Views) controller.AddState(MyCamSwitcher.NameOf(view.State));
        controller.DefaultState = controller.IndexOf(MyCamSwitcher.NameOf(MyCamSwitcher.CamStates.StartCam));
        return controller;
    }

    /// <summary>Builds the main camera and the rig following <paramref name="car"/>; returns the rig.</summary>
    public static GameObject Build(Engine engine, Transform? car)
    {
        var main = new GameObject(engine, "Main Camera");
        main.AddComponent<Camera>(c => { c.FarClip = 600f; c.ClearColor = Color.FromHex(0x9CC8E6); }).MakeMain();

        var rig = new GameObject(engine, "CameraRig");
        var cameras = new VirtualCamera[Views.Length];
        for (int i = 0; i < Views.Length; i++)
        {
            var view = Views[i];
            var go = new GameObject(engine, MyCamSwitcher.NameOf(view.State), rig.Transform);
            go.Transform.Rotation = Rotations.FromEuler(view.Euler);
            cameras[i] = go.AddComponent<VirtualCamera>(v =>
            {
                v.Follow = car;
                v.Body = new FollowStage { FollowOffset = view.Offset, Binding = FollowBinding.World };
                v.Noise = new NoiseStage { AmplitudeGain = 0f, PositionAmplitude = new Vector3(0.25f, 0.25f, 0.1f), RotationAmplitude = new Vector3(1.2f, 1.2f, 0.8f), Frequency = 9f };
                v.FieldOfView = view.Fov;
            });
            foreach (var done in LevelDoneOffsets)
                if (done.State == view.State) go.AddComponent<ChangeCameraSettings>(c => c.newOffset = done.Offset);
        }
        rig.AddComponent<Animator>(a => a.Controller = BuildStateMachine());
        rig.AddComponent<CameraRig>(r =>
        {
            r.Output = main.GetComponent<Camera>();
            r.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
            r.CustomBlends.Add(new CameraRigBlend("StartCam", "DefaultCam", new CameraBlend(CameraBlendStyle.EaseInOut, 1.5f)));
            for (int i = 0; i < Views.Length; i++) r.Map(MyCamSwitcher.NameOf(Views[i].State), cameras[i]);
        });
        rig.AddComponent<MyCamSwitcher>();
        rig.AddComponent<OblaroShake>(s => s._oblaroVirtualCameras = cameras);
        return rig;
    }
}
