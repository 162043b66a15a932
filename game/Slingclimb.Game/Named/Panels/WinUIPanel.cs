/*
 * Each time the panel is enabled, a routine waits half a second, reads Player.starsCount and gives
 * that many slots the lit sprite; nothing here turns a slot back.
 */
using System.Collections;
using Brisvane.Engine;

/// <summary>The win panel: lights its star slots one after another for the stars collected in the attempt.</summary>
public class WinUIPanel : EndUIPanel
{
    /// <summary>Element 1 is the lit-star picture.</summary>
    [Authored] public Sprite[] stars = Array.Empty<Sprite>();
    [Authored] public Image[] starsImages = Array.Empty<Image>();

    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);

    public override void HandleEnable() => StartRoutine(StarCounts());

    private IEnumerator StarCounts()
    {
        yield return new WaitSeconds(0.5f);
        int n = Player.starsCount;
        // A count of 0 or above 3 matches no branch, so no slot lights.
        if (n == 3)
        {
            foreach (var slot in starsImages)
            {
                Light(slot);
                yield return new WaitSeconds(0.5f);
            }
            // Read again after the waits: a count still at 3 skips both branches below.
            n = Player.starsCount;
        }
        if (n == 2)
        {
            Light(0);
            yield return new WaitSeconds(0.5f);
            Light(1);
            n = Player.starsCount;
        }
        if (n == 1) Light(0);
    }

    private void Light(int slot)
    {
        // With one slot assigned, a count of 2 lights slot 0 and skips slot 1.
        if (slot < starsImages.Length) Light(starsImages[slot]);
    }

    private void Light(Image? slot)
    {
        if (slot is not null && stars.Length > 1) slot.Sprite = stars[1];
    }
}
