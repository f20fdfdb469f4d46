namespace Flume.Engine.UI;

/// <summary>Receives interface objects in draw order from <see cref="Canvas.Walk{TVisitor}"/>.</summary>
public interface IUiVisitor
{
    /// <summary>Called for each active object with its placement; return false to skip its children.</summary>
    bool Visit(GameObject gameObject, in UiNode node);
}
