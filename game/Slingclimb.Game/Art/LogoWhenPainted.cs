using Brisvane.Engine;

namespace Slingclimb.Art;

/// <summary>
/// Puts the studio logo on its image as soon as it has been painted (on a worker thread since
/// the program started), and keeps the image hidden until then and through the first frame: the
/// logo fades in from nothing, so the first frames do not wait for it.
/// </summary>
public sealed class LogoWhenPainted : Behaviour
{
    [Authored] public Image? image;

    private int frames;

    public override void HandleCreate() => Show();

    // Not in the first frame either: the logo is all but transparent there, and uploading it would delay that frame.
    public override void HandleFrame()
    {
        frames++;
        Show();
    }

    private void Show()
    {
        if (image is null)
        {
            Enabled = false;
            return;
        }
        if (frames < 2 || !GameArt.TryStudioLogo(out var logo))
        {
            image.Enabled = false;
            return;
        }
        image.Sprite = logo;
        image.Enabled = true;
        Enabled = false;
    }
}
