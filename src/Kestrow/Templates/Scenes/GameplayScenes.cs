namespace Kestrow.Templates.Scenes;

/// <summary>
/// The gameplay scenes the executable can show instead of the game (<c>--scene NAME</c>): the
/// gravity-gun lane, the drag runner's yard and the joystick runner's yard. Each starts playing
/// by itself once its managers and systems are ready.
/// </summary>
public static class GameplayScenes
{
    public const string GravityGun = "gravity-gun";
    public const string DragRunner = "drag-runner";
    public const string JoystickRunner = "joystick-runner";

    public static readonly string[] Names = [GravityGun, DragRunner, JoystickRunner];

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Builds the named scene in the run; an unknown name is an argument error.</summary>
    public static void Show(EngineRuntime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        switch (name)
        {
            case GravityGun:
                var lane = GravityGunScene.Build(runtime, populate: _ =>
                {
                    for (var i = 0; i < 4; i++) GravityGunScene.Crate(new System.Numerics.Vector3(-3f + (i * 2f), 0f, -9f - (i * 2.5f)));
                    GravityGunScene.Dummy(new System.Numerics.Vector3(-1.5f, 0f, -16f));
                    GravityGunScene.Dummy(new System.Numerics.Vector3(2f, 0f, -20f));
                    SpikeWallTemplate.Create().Instantiate(new System.Numerics.Vector3(0f, 0f, -30f), Rotations.Euler(0f, 180f, 0f));
                });
                StartWhenReady(() => lane.IsReady, lane.StartPlaying);
                return;
            case DragRunner:
            case JoystickRunner:
                var yard = FreeMovementScene.Build(runtime, joystick: name == JoystickRunner);
                StartWhenReady(() => yard.IsReady, yard.Follow);
                return;
            default:
                throw new ArgumentException($"unknown gameplay scene '{name}' (known: {string.Join(", ", Names)})", nameof(name));
        }
    }

    private static void StartWhenReady(Func<bool> ready, Action start)
    {
        var starter = new SceneObject("SceneStarter").AddScript<Starter>();
        starter.Ready = ready;
        starter.Start = start;
    }

    /// <summary>Waits, a frame at a time, for the scene's managers and systems, then starts it once.</summary>
    private sealed class Starter : SceneScript
    {
        public Func<bool>? Ready { get; set; }

        public Action? Start { get; set; }

        protected override void OnUpdate()
        {
            if (Ready == null || !Ready()) return;
            Ready = null;
            Start?.Invoke();
            Enabled = false;
        }
    }
}
