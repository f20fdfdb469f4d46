using Flume.Engine;

namespace Flume.Game.Core;

/// <summary>A button that hides its own object when pressed.</summary>
public sealed class RestartButton : Behaviour
{
    /// <summary>The button's click.</summary>
    public void OnButtonClicked() => GameObject.SetActive(false);
}
