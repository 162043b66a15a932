/*
 * Checks how a Controller receives input from a PlayerInput, and how GameInstance hands out the
 * player and camera controllers wired into a scene. Build loads a scene with one object carrying
 * both components, wired through the inputSource field, and returns the pair. The tests then
 * trigger actions or report device changes on the input side and read what the handlers wrote into
 * calls, devices or taps. BaseWithPrivate and Handlers hold methods of different names, visibility
 * and parameters, so an empty calls list shows that a signature was not matched. The last test
 * uses its own scene and compares GameInstance lookups before and after objects are destroyed.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class ControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public class BaseWithPrivate : Controller
    {
        /// <summary>
        /// Shared by the base and derived handlers, so one list shows which method ran and in what
        /// order.
        /// </summary>
        public readonly List<string> calls = new();

        private void OnHidden(InputCallbackContext context) => calls.Add("base-private");

        protected void OnInherited(InputCallbackContext context) => calls.Add("inherited:" + context.Phase);
    }

    public class Handlers : BaseWithPrivate
    {
        /// <summary>
        /// Each notification adds a different power of ten, so the sum tells which ones arrived and
        /// how often: 111 means one of each, while 120 would mean two losses and no controls
        /// change.
        /// </summary>
        public int devices;

        /// <summary>
        /// Records the action name and the value read as int, so triggering Fire with 7 yields
        /// "OnFire:Fire:7" and proves that the payload arrives along with the call.
        /// </summary>
        protected void OnFire(InputCallbackContext context) => calls.Add("OnFire:" + context.Action.Name + ":" + context.ReadValue<int>());

        public void onJump(InputCallbackContext context) => calls.Add("onJump");

        private void OnBare() => calls.Add("OnBare");

        private void OnPair(InputCallbackContext context, int extra) => calls.Add("OnPair");

        private void OnWrongType(object context) => calls.Add("OnWrongType");

        public override void OnControlsChanged(PlayerInput input) => devices += 1;

        public override void OnDeviceLost(PlayerInput input) => devices += 10;

        public override void OnDeviceRegained(PlayerInput input) => devices += 100;
    }

    private (PlayerInput Input, Handlers Controller) Build()
    {
        PlayerInput input = null!;
        Handlers controller = null!;
        host.Load("Scene", w =>
        {
            var obj = w.CreateObject("Player");
            input = obj.AddComponent<PlayerInput>();
            // One action per handler shape on the two classes above, plus Unhandled, which matches
            // no method. A new handler case needs its action name here as well as an InlineData
            // row.
            foreach (var name in new[] { "Fire", "Jump", "Bare", "Pair", "WrongType", "Hidden", "Inherited", "Unhandled" })
                input.AddAction(new InputAction(name));
            controller = obj.AddComponent<Handlers>();
            // Set inside the builder callback, so the source is in place before Load returns and
            // the tests trigger anything.
            controller.inputSource = input;
        });
        return (input, controller);
    }

    [Theory]
    [InlineData("Fire", "OnFire:Fire:7")]
    [InlineData("Inherited", "inherited:Performed")]
    [InlineData("Jump", null)]        // other letter case
    [InlineData("Bare", null)]        // no parameter
    [InlineData("Pair", null)]        // two parameters
    [InlineData("WrongType", null)]   // not a callback context
    [InlineData("Hidden", null)]      // private on a base class
    [InlineData("Unhandled", null)]   // no handler at all
    public void Actions_are_forwarded_to_the_handler_named_after_them_with_the_exact_signature(string action, string? expected)
    {
        var (input, controller) = Build();

        // Triggered twice so that a handler bound once but called repeatedly, or lost after its
        // first call, would show up in the exact list comparison below.
        input.Trigger(action, InputActionPhase.Performed, 7);
        input.Trigger(action, InputActionPhase.Performed, 7);

        // A null expectation becomes an empty list, which also fails if some other handler ran
        // instead; otherwise the same entry must appear twice.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected, expected }, controller.calls);
    }

    [Fact]
    public void Device_notifications_reach_the_virtual_operations()
    {
        var (input, controller) = Build();

        input.ReportControlsChanged();
        input.ReportDeviceLost();
        input.ReportDeviceRegained();

        Assert.Equal(111, controller.devices);
    }

    [Fact]
    public void Writing_the_input_source_moves_the_subscription()
    {
        var (input, controller) = Build();
        var other = input.SceneObject.World.CreateObject("Other").AddComponent<PlayerInput>();
        other.AddAction(new InputAction("Fire"));

        // Written through the property while the scene is live, unlike the field write in Build;
        // this is the write that has to drop the old subscription and take the new one.
        controller.InputSource = other;
        input.Trigger("Fire", InputActionPhase.Performed, 1);
        other.Trigger("Fire", InputActionPhase.Performed, 2);
        controller.InputSource = null;
        other.Trigger("Fire", InputActionPhase.Performed, 3);
        other.ReportDeviceLost();

        // Value 1 went to the source already left and value 3 came after the source was cleared,
        // so 2 is the one value that gets through. The device loss reported at the end leaves
        // devices at 0 for the same reason.
        Assert.Equal(new[] { "OnFire:Fire:2" }, controller.calls);
        Assert.Equal(0, controller.devices);
        Assert.Null(controller.InputSource);
    }

    [Fact]
    public void Pointer_bound_actions_reach_their_handlers_through_the_frame()
    {
        var (input, controller) = Build();
        // Tap is added before TapCounter gets its source, so the action already exists when the
        // controller is connected.
        input.AddAction(new InputAction("Tap", PointerBinding.PointerDown));
        var tapper = input.SceneObject.AddComponent<TapCounter>();
        tapper.InputSource = input;

        host.Input.Press(10, 10);
        // Three frames run after a single press, so a count of 1 also shows that a held pointer
        // does not fire the pointer-down action again on later frames.
        host.Step(3);

        Assert.Equal(1, tapper.taps);
    }

    public class TapCounter : Controller
    {
        public int taps;

        private void OnTap(InputCallbackContext context) => taps++;
    }

    [Fact]
    public void The_player_and_camera_controllers_expose_what_they_control_through_the_game_instance()
    {
        Character? hero = null;
        Camera? camera = null;
        host.Load("Scene", w =>
        {
            w.CreateObject("Game").AddComponent<GameInstance>();
            var obj = w.CreateObject("Gameflow");
            var gameflow = obj.AddComponent<GameflowManager>();
            obj.AddComponent<StateMachine>();
            obj.CreateChild("S").AddComponent<State>();
            var player = w.CreateObject("Player").AddComponent<PlayerController>();
            hero = w.CreateObject("Hero").AddComponent<Character>();
            // The character is reached through this reference: GetCharacter goes from the gameflow
            // manager to its player controller and on to the controlled character.
            player.controlledCharacter = hero;
            var camObj = w.CreateObject("Camera");
            camera = camObj.AddComponent<Camera>();
            gameflow.cameraController = camObj.AddComponent<CameraController>();
            gameflow.playerController = player;
        });

        Assert.Same(hero, GameInstance.GetCharacter<Character>());
        Assert.Same(camera, GameInstance.GetCameraController<CameraController>()!.ControlledCamera);
        Assert.NotNull(GameInstance.GetPlayerController<PlayerController>());
        // The scene leaves gameflow.uiManager unset, so the lookup answers null.
        Assert.Null(GameInstance.GetUIManager<UIManager>());

        host.World.Destroy(hero!.SceneObject);
        Assert.Same(hero, GameInstance.GetCharacter<Character>()); // the reference itself is handed out
        // With the gameflow manager destroyed the chain breaks at its first link, so the lookups
        // give null even though the player object itself was not destroyed.
        host.World.Destroy(GameInstance.GameflowMgr!.SceneObject);
        Assert.Null(GameInstance.GetCharacter<Character>());
        Assert.Null(GameInstance.GetPlayerController<PlayerController>());
    }
}
