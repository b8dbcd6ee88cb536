using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Cameras;

/// <summary>
/// Chooses the view by playing a state of the camera rig's state machine; the rig makes that state's
/// virtual camera live and blends to it.
/// </summary>
public sealed class MyCamSwitcher : SingletonComponent<MyCamSwitcher>
{
    /// <summary>The camera states; each name is also the name of a state in the rig's state machine.</summary>
    public enum CamStates
    {
        DefaultCam = 0,
        EndGameCam = 1,
        EndGameCamMovedBack = 2,
        EndGameMidCam = 3,
        FailCam = 4,
        StartCam = 5,
    }

    private static readonly string[] StateNames = BuildStateNames();

    private Animator? _animator;

    public Animator? Animator => _animator;

    protected override void OnCreate()
    {
        if (!ClaimInstance()) Engine.Destroy(GameObject);
    }

    protected override void OnActivate() => EventManager.Get<LevelCompleted>().AddListener(SwitchToCameraThatIsSomeDistanceBehind);

    protected override void OnDeactivate() => EventManager.Get<LevelCompleted>().RemoveListener(SwitchToCameraThatIsSomeDistanceBehind);

    protected override void OnFirstFrame() => _animator = GetComponent<Animator>();

    public void SwitchToCam(CamStates newState)
    {
        if (_animator is null || !_animator.IsAlive)
        {
            Log.Warning("Animator null -- But how ??!!", GameObject);
            return;
        }
        _animator.Play(NameOf(newState));
    }

    // The view at the end of a level is left to the camera triggers placed in each level.
    public void SwitchToCameraThatIsSomeDistanceBehind()
    {
    }

    /// <summary>The state name of a camera state, without allocating.</summary>
    public static string NameOf(CamStates state)
    {
        int i = (int)state;
        return (uint)i < (uint)StateNames.Length && StateNames[i] is { } name ? name : state.ToString();
    }

    private static string[] BuildStateNames()
    {
        var values = Enum.GetValues<CamStates>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var names = new string[max + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }
}
