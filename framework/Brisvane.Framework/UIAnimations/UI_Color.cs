using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Blends a UI graphic's colour from one colour to another.</summary>
public class UI_Color : UIAnimation
{
    [Authored] public Graphic? graphic;
    [Authored] public Color fromColor = Color.White;
    [Authored] public Color toColor = Color.Black;
    [Authored] public float duration = 1f;
    [Authored] public Ease tweenType = Ease.Linear;
    [Authored] public int loopCount = 1;
    [Authored] public bool usePingPong;
    [Authored] public bool useCustomInitialColor;
    [Authored] public Color initialColor = Color.White;

    private readonly Action<Color> updateColor;

    // The step callback is made once: a method group would make a new one on every play.
    public UI_Color() => updateColor = UpdateColor;

    public override void HandleCreate()
    {
        if (!useCustomInitialColor && graphic.IsPresent()) initialColor = graphic.Color;
    }

    public override UIAnimation? PlayAnimation()
    {
        return Play(Tweens.Value(SceneObject, fromColor, toColor, duration, updateColor), tweenType, loopCount, usePingPong);
    }

    public override void ResetState()
    {
        if (graphic.IsPresent()) graphic.Color = initialColor;
    }

    private void UpdateColor(Color color)
    {
        // Runs every frame of the tween: the message is only made when there is something to report.
        if (graphic.IsPresent()) graphic.Color = color;
        else Debug.Assert(false, $"{nameof(UI_Color)} on {Name} has no graphic to colour", this);
    }
}
