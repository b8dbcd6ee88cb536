using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>
/// A built-in player. The host calls it before every frame, in place of the mouse and keyboard; it may
/// look at the scene to decide, but acts only by feeding <see cref="Engine.Input"/> (pointer, button,
/// keys at screen positions), exactly as a person would.
/// </summary>
public interface IAutoPlayer
{
    void BeforeFrame(Engine engine);
}
