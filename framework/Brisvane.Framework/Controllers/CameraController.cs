using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>The scene's camera controller; its object carries the camera it controls.</summary>
[StartupPriority(-98)]
public class CameraController : Controller
{
    protected Camera? controlledCamera;

    public Camera? ControlledCamera => controlledCamera;

    public override void HandleCreate()
    {
        base.HandleCreate();
        controlledCamera = GetComponent<Camera>();
    }
}
