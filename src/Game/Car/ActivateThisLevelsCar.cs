
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Car;

/// <summary>Shows one of several cars, taking turns level by level.</summary>
public sealed class ActivateThisLevelsCar : Component
{
    public List<GameObject> cars = new();

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < cars.Count; i++) cars[i].SetActive(false);
        int counter = SaveManager.Instance!.state.levelCounter;
        // Non-negative modulo, so a counter below zero still picks a car.
        int index = ((counter % cars.Count) + cars.Count) % cars.Count;
        cars[index].SetActive(true);
    }
}
