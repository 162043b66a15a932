using Brisvane.Engine;

namespace Slingclimb.Content;

/// <summary>
/// Puts the studio logo on its image as soon as it has been painted (on a worker thread since
/// the program started), and keeps the image hidden until then: the logo fades in from nothing,
/// so the first frames do not wait for it.
/// </summary>
public sealed class LogoWhenPainted : Behaviour
{
    [Authored] public Image? image;

    public override void HandleCreate() => Show();

    public override void HandleFrame() => Show();

    private void Show()
    {
        if (image is null)
        {
            Enabled = false;
            return;
        }
        if (!GameArt.TryStudioLogo(out var logo))
        {
            image.Enabled = false;
            return;
        }
        image.Sprite = logo;
        image.Enabled = true;
        Enabled = false;
    }
}
