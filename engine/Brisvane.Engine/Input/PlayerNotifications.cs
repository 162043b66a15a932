namespace Brisvane.Engine;

/// <summary>How a player input component tells others about actions.</summary>
public enum PlayerNotifications
{
    /// <summary>Nothing is raised as callbacks (the component only records).</summary>
    SendMessages,
    BroadcastMessages,
    InvokeWiredEvents,
    /// <summary>The component raises its events to subscribers.</summary>
    InvokeCallbacks,
}
