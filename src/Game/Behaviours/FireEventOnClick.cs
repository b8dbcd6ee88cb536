
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Behaviours;

/// <summary>Relays a press on a UI element to an object as a message by method name.</summary>
public sealed class FireEventOnClick : Component, IPointerDownHandler
{
    /// <summary>The object that gets the message.</summary>
    public GameObject? gO;

    /// <summary>Name of the method without arguments to call on its components.</summary>
    public string messageToSend = "";

    public void OnPointerDown(in PointerEvent e)
    {
        if (gO is null)
        {
            Log.Error($"FireEventOnClick on '{Name}' has no object to send \"{messageToSend}\" to.", GameObject);
            return;
        }
        gO.SendMessage(messageToSend);
    }
}
