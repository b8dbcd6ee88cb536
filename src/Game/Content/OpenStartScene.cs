using Wreckway.Platform.Core;

namespace Wreckway.Game.Content;

/// <summary>
/// Opens a scene of the build list by name on its first frame, after <c>FirstScene</c> has asked for the
/// current level, so the named scene is the one that opens (the command line's <c>--scene</c>).
/// </summary>
public sealed class OpenStartScene : Component
{
    public string sceneName = "";

    protected override void OnFirstFrame()
    {
        var scenes = Engine.Scenes;
        for (int i = 0; i < scenes.Count; i++)
            if (string.Equals(scenes[i].Name, sceneName, StringComparison.OrdinalIgnoreCase))
            {
                scenes.Load(i);
                return;
            }
        Log.Warning($"No scene named '{sceneName}' to open; the current level opens instead.", GameObject);
    }
}
