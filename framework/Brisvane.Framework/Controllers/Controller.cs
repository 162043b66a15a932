using System.Reflection;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Base of the scene's controllers. It listens to a player input component and forwards each
/// triggered action to the handler named "On" + the action's name, an instance method of any
/// visibility taking exactly one callback context.
/// </summary>
[StartupPriority(-85)]
public class Controller : Behaviour
{
    [Authored(Optional = true)] public PlayerInput? inputSource;

    private readonly BindingFlags methodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private Type? thisType;
    private readonly List<Type> methodParameterTypes = new() { typeof(InputCallbackContext) };
    private readonly object?[] parameters = new object?[1];

    // Handlers found so far, by action name, so that a report builds no name and walks no
    // metadata once its action has been seen (the pointer-held actions report every frame).
    private readonly Dictionary<string, MethodInfo?> handlers = new(StringComparer.Ordinal);

    /// <summary>The input this controller reacts to; writing it moves the subscription.</summary>
    public PlayerInput? InputSource
    {
        get => inputSource;
        set
        {
            if (inputSource is not null) Unsubscribe(inputSource);
            inputSource = value;
            if (inputSource is not null) Subscribe(inputSource);
        }
    }

    public override void HandleCreate()
    {
        thisType = GetType();
        if (inputSource is not null) Subscribe(inputSource);
    }

    public override void HandleStart() { }

    // Subscriptions stay: the input component lives and dies with the same scene.
    public override void HandleDestroy() { }

    [EmptyHook] public override void HandleFrame() { }

    [EmptyHook] public override void HandleLateFrame() { }

    [EmptyHook] public override void HandlePhysicsStep() { }

    public virtual void OnControlsChanged(PlayerInput input) { }

    public virtual void OnDeviceLost(PlayerInput input) { }

    public virtual void OnDeviceRegained(PlayerInput input) { }

    /// <summary>Authoring helper: an assigned input source must raise its notifications as callbacks.</summary>
    public void OnInputSourceChanged()
    {
        if (inputSource is not null) inputSource.NotificationBehavior = PlayerNotifications.InvokeCallbacks;
    }

    private void Subscribe(PlayerInput input)
    {
        input.onActionTriggered += ForwardInput;
        input.onControlsChanged += OnControlsChanged;
        input.onDeviceLost += OnDeviceLost;
        input.onDeviceRegained += OnDeviceRegained;
    }

    private void Unsubscribe(PlayerInput input)
    {
        input.onActionTriggered -= ForwardInput;
        input.onControlsChanged -= OnControlsChanged;
        input.onDeviceLost -= OnDeviceLost;
        input.onDeviceRegained -= OnDeviceRegained;
    }

    private void ForwardInput(InputCallbackContext context)
    {
        var handler = FindHandler(context.Action.Name);
        if (handler is null) return;
        parameters[0] = context;
        try
        {
            handler.Invoke(this, parameters);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, this);
        }
        finally
        {
            parameters[0] = null;
        }
    }

    private MethodInfo? FindHandler(string actionName)
    {
        if (handlers.TryGetValue(actionName, out var cached)) return cached;
        thisType ??= GetType();
        // Instance methods of any visibility on this class and its bases; a base's private ones are not visible here.
        // Asked of GetType() itself: component types keep their methods for this (Component's annotation).
        var method = GetType().GetMethod("On" + actionName, methodFlags, binder: null, methodParameterTypes.ToArray(), modifiers: null);
        if (method is not null)
        {
            var ps = method.GetParameters();
            if (ps.Length != 1 || ps[0].ParameterType != methodParameterTypes[0] || method.IsGenericMethodDefinition) method = null;
        }
        handlers[actionName] = method;
        return method;
    }
}
