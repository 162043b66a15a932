using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Base of every UI panel; subclasses play or reset their animations around the base behaviour.</summary>
public class UIPanel : Behaviour
{
    /// <summary>Activates the panel's object when visible, deactivates it otherwise.</summary>
    public virtual void SetVisibility(bool isVisible) => SceneObject.SetActive(isVisible);
}
