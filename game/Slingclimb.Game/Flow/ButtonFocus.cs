using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Art;

namespace Slingclimb.Flow;

/// <summary>
/// The keys' and the pad's cursor on a screen of buttons laid out freely (a row, a column, a
/// grid): an arrow moves it to the nearest button that way, Enter or A press it. Buttons that are
/// hidden or cannot be pressed are passed over. The cursor is drawn as a gold outline, as on the
/// pause panel.
/// </summary>
internal sealed class ButtonFocus(params Button[] buttons)
{
    private static readonly Color RestOutline = new(1f, 1f, 1f, 0.55f);

    private readonly Dictionary<Button, (Color Color, float Width)> rest = new();

    public Button? Focused { get; private set; }

    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>Puts the cursor on a button (or none).</summary>
    public void Focus(Button? button)
    {
        if (Focused is { } old) Draw(old, false);
        Focused = button;
        if (button is not null) Draw(button, true);
    }

    /// <summary>The cursor on the first of these that can take it.</summary>
    public void FocusFirst(params Button?[] choices)
    {
        foreach (var b in choices)
            if (b is not null && Usable(b))
            {
                Focus(b);
                return;
            }
        Focus(buttons.FirstOrDefault(Usable));
    }

    /// <summary>Arrows move the cursor, Enter or A press the button under it; true when a key did something.</summary>
    public bool Keys(Input input)
    {
        Vector2 way = GameKeys.Pressed(input, GameKeys.Up) ? Vector2.UnitY
            : GameKeys.Pressed(input, GameKeys.Down) ? -Vector2.UnitY
            : GameKeys.Pressed(input, GameKeys.Left) ? -Vector2.UnitX
            : GameKeys.Pressed(input, GameKeys.Right) ? Vector2.UnitX
            : Vector2.Zero;
        if (way != Vector2.Zero)
        {
            Move(way);
            return true;
        }
        if (!GameKeys.Pressed(input, GameKeys.Confirm)) return false;
        // A cursor on a button that cannot be pressed just now (PLAY before the first run's
        // answer) presses nothing rather than whatever is next.
        if (Focused is null) FocusFirst();
        if (Focused is { } target && Usable(target))
        {
            target.Click();
            return true;
        }
        return false;
    }

    /// <summary>The cursor to the nearest usable button the given way (on screen, y up); it stays put when there is none.</summary>
    public void Move(Vector2 way)
    {
        if (Focused is not { } from || !from.IsAlive)
        {
            FocusFirst();
            return;
        }
        var at = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == from || !Usable(b)) continue;
            var d = Centre(b) - at;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            // Straight ahead first: a button off to the side counts as twice as far.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) Focus(best);
    }

    public static bool Usable(Button b) => b.IsAlive && b.IsActiveAndEnabled && b.Interactable;

    private static Vector2 Centre(Button b) => b.RectTransform?.WorldRect.Center ?? Vector2.Zero;

    private void Draw(Button b, bool focused)
    {
        if (b.TargetGraphic is not Image img) return;
        if (!rest.ContainsKey(b)) rest[b] = (img.OutlineColor, img.OutlineWidth);
        var (color, width) = rest[b];
        img.OutlineColor = focused ? Palette.Gold : color == default ? RestOutline : color;
        img.OutlineWidth = focused ? 10f : width;
    }
}
