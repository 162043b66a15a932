/*
 * Picks one entry of the authored sprite list when the object is created and puts it on the sprite
 * renderer of the same object; an empty list only warns.
 */
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>Shows a randomly chosen sprite on its object's sprite renderer when created.</summary>
public class RandomSprite : Behaviour
{
    [Authored] public Sprite?[] randomSpriteList = Array.Empty<Sprite?>();

    protected SpriteRenderer? spriteRenderer;

    public override void HandleCreate()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (randomSpriteList is not { Length: > 0 })
        {
            Debug.LogWarning("newSprite is empty", this);
            return;
        }

        var sprite = randomSpriteList.Random();
        if (spriteRenderer is null)
        {
            Debug.LogError($"{nameof(RandomSprite)} on {Name} has no sprite renderer to show its sprite.", this);
            return;
        }
        // A null entry of the list can be drawn too and is assigned as it is.
        spriteRenderer.Sprite = sprite;
    }
}
