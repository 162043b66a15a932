using System.Numerics;
using Brisvane.Engine;

/// <summary>Keeps a UI element over a world object, at the object's screen point as the main camera sees it.</summary>
public class TextFollowObject : Behaviour
{
    [Authored] public SceneObject? uiObject;
    [Authored] public string nameObjectToFollow = "";
    public SceneObject? ui;

    public override void HandleFrame()
    {
        if (!ui.IsPresent()) ui = Find(nameObjectToFollow);
        var cam = World.Rendering.MainCamera;
        if (ui is null || uiObject is null || cam is null) return;
        Vector3 s = cam.WorldToScreenPoint(ui.Transform.Position);
        // An object in the camera's own plane has no screen point: the label stays where it was.
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return;
        // The overlay canvas is flat: the depth of the screen point stays out of the UI.
        uiObject.Transform.Position = new Vector3(s.X, s.Y, 0f);
    }
}
