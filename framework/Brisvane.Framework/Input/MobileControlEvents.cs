using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Turns the multi-touch records of each frame into touch down, held, up, tap and swipe events.
/// It keeps no state between frames: everything comes from the current touch records.
/// </summary>
public class MobileControlEvents : Behaviour
{
    /// <summary>Settings: the least speed (pixels per second) of a non-tap touch that counts as a swipe.</summary>
    [Authored] public float swipeMinVelocity = 100f;

    public event Action<Touch>? onTouchDown;
    public event Action<Touch>? onTouchUp;
    public event Action<Touch>? onTouch;
    public event Action<Touch>? onTap;
    public event Action<Touch, Vector2>? onSwipe;

    public override void HandleCreate() => Input.EnableEnhancedTouch();

    public override void HandleDestroy() => Input.DisableEnhancedTouch();

    public override void HandleFrame()
    {
        var touches = Input.ActiveTouches;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    OnTouchDown(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    OnTouch(touch);
                    break;
                case TouchPhase.Ended:
                    OnTouchUp(touch);
                    if (touch.IsTap)
                    {
                        OnTap(touch);
                        break;
                    }
                    var velocity = GetTouchVelocity(touch);
                    if (velocity.LengthSquared() >= swipeMinVelocity * swipeMinVelocity) OnSwipe(touch, velocity);
                    break;
            }
        }
    }

    public virtual void OnTouchDown(Touch touch) => onTouchDown?.Invoke(touch);

    public virtual void OnTouchUp(Touch touch) => onTouchUp?.Invoke(touch);

    public virtual void OnTouch(Touch touch) => onTouch?.Invoke(touch);

    public virtual void OnTap(Touch touch) => onTap?.Invoke(touch);

    public virtual void OnSwipe(Touch touch, Vector2 velocity) => onSwipe?.Invoke(touch, velocity);

    /// <summary>Removes every listener of the five events.</summary>
    public void Clear()
    {
        onTouchDown = null;
        onTouchUp = null;
        onTouch = null;
        onTap = null;
        onSwipe = null;
    }

    /// <summary>The touch's average velocity since it began, in pixels per second.</summary>
    public static Vector2 GetTouchVelocity(Touch touch)
    {
        float duration = (float)(touch.Time - touch.StartTime);
        // A touch that ends at its start time has no measurable speed; it is taken as standing still.
        if (duration <= 0f) return Vector2.Zero;
        return (touch.Position - touch.StartPosition) / duration;
    }
}
