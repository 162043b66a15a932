using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>Moves the demo's progress bar back and forth so the fill and handle are seen following the value.</summary>
public sealed class DemoProgress : Behaviour
{
    private Slider? slider;

    public override void HandleStart() => slider = GetComponent<Slider>();

    public override void HandleFrame()
    {
        if (slider is not null) slider.Value = 0.45f + 0.2f * MathF.Sin(World.Time.Time * 0.8f);
    }
}
