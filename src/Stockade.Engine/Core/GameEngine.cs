using Stockade.Engine.Content;
using Stockade.Engine.Preferences;
using Stockade.Engine.Services;
using Stockade.Engine.UI;

namespace Stockade.Engine;

/// <summary>
/// Runs the game's frames: holds the clock, the random source, the authored content and the active
/// scene, and steps the scene in a fixed order each frame (see <see cref="RunFrame"/>).
/// </summary>
public sealed class GameEngine
{
    private readonly HashSet<string> reported = [];
    private string? pendingScene;
    private bool switching;

    /// <param name="platform">The device the game runs on; a platform in memory with recording services when none is given.</param>
    public GameEngine(ContentLibrary? content = null, int seed = 0, ILog? log = null, Platform? platform = null)
    {
        Random = new GameRandom(seed);
        Log = log ?? new ConsoleLog();
        Content = content ?? ContentLibrary.Empty();
        Content.AttachTo(this);
        Platform = platform ?? Platform.InMemory(log: Log);
        Services = Container.ForServices(Platform, Content.ServiceInstallers);
    }

    /// <summary>The device the game runs on, as the host set it up.</summary>
    public Platform Platform { get; }

    /// <summary>What every scene's container starts with: the platform's services and those the content's installers bind.</summary>
    public Container Services { get; }

    public Clock Clock { get; } = new();

    public GameRandom Random { get; }

    public ILog Log { get; }

    /// <summary>
    /// False: nothing is reused, every pooled copy (<see cref="Scene.CreatePooled{T}(Template{T}, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>)
    /// and every forgotten shake (<see cref="Tweening.TransformTweens.ShakeLocalScaleAndForget"/>)
    /// is made afresh; for checking that reuse changes nothing of the play.
    /// </summary>
    public bool ReusesObjects { get; init; } = true;

    public ContentLibrary Content { get; private set; }

    /// <summary>
    /// Swaps the content for <paramref name="content"/> between frames and loads its scene
    /// <paramref name="sceneName"/> in place of the active one (an author changed the files): the
    /// old scene goes as any scene does, the services, the clock, the random stream and the save
    /// stay. The new content must be made of the same types (its installers are not run again).
    /// </summary>
    public void ReplaceContent(ContentLibrary content, string sceneName)
    {
        if (InFrame || switching)
            throw new InvalidOperationException("The content can only be replaced between frames.");
        if (!content.Scenes.ContainsKey(sceneName))
            throw new InvalidOperationException($"The new content has no scene named '{sceneName}'.");
        ActiveScene?.Unload();
        ActiveScene = null;
        Content = content;
        content.AttachTo(this);
        LoadScene(sceneName);
    }

    /// <summary>
    /// The save the game's changes go to, the platform's: committed at the end of every frame, so
    /// that what one frame changed reaches the disk in one write, and written at once when the
    /// application is paused.
    /// </summary>
    public PreferenceStore Save => Platform.Preferences;

    /// <summary>What the player's devices say; the host writes it before each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>
    /// When set, every frame adds the time of each of its parts to it (for benchmarks; see
    /// <see cref="FrameProfile"/>). Null normally.
    /// </summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>The scene being played; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised after a scene has been set up (its creation steps ran; its start steps have not).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a control is clicked between frames (by a script, the autoplayer, the host's
    /// back key), before its calls run: a recording of the run keeps these, since no frame's input
    /// shows them. Clicks made by a frame's pointer or keys are in that frame's input.
    /// </summary>
    public event Action<UI.Button>? ClickedBetweenFrames;

    /// <summary>Raised when the scene is told the application went away or came back (<see cref="NotifyApplicationPause"/>).</summary>
    public event Action<bool>? ApplicationPauseNotified;

    private int clicksUnderWay;

    /// <summary>
    /// A control's click begins: one made between frames is announced, unless another click's calls
    /// made it (playing the outer click again makes the inner one by itself).
    /// </summary>
    internal void BeginClick(UI.Button button)
    {
        if (!InFrame && clicksUnderWay == 0)
            ClickedBetweenFrames?.Invoke(button);
        clicksUnderWay++;
    }

    internal void EndClick() => clicksUnderWay--;

    /// <summary>
    /// Replaces the active scene with the authored scene <paramref name="name"/>: every object of the
    /// old scene is destroyed (their when-destroyed steps run); data assets stay. Asked for during a
    /// frame, the change happens at the end of that frame.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!Content.Scenes.ContainsKey(name))
        {
            throw new InvalidOperationException(
                $"There is no scene named '{name}'. Scenes: {string.Join(", ", Content.Scenes.Keys.Order())}.");
        }
        pendingScene = name;
        // During a frame, or while a scene is being set up, the change waits until that is done.
        if (!InFrame && !switching)
            SwitchToPending();
    }

    /// <summary>Replaces the active scene with an empty one, for scenes built in code (not during a frame).</summary>
    public Scene LoadEmptyScene(string name)
    {
        if (InFrame || switching)
            throw new InvalidOperationException("An empty scene can only be loaded between frames.");
        ActiveScene?.Unload();
        ActiveScene = new Scene(this, name);
        SceneLoaded?.Invoke(ActiveScene);
        return ActiveScene;
    }

    /// <summary>
    /// One frame of <paramref name="frameLength"/> seconds: start steps still due; the interface's
    /// input (clicks, the joystick); the physics steps
    /// that fit (physics-step calls of every object, then the physics world and its trigger
    /// notifications); the per-frame steps, then the navigation agents; the timed routines, then the
    /// tweens; the late steps; then the destruction queued during the frame, and a scene change
    /// asked for during it; then the save takes what the frame changed. A frame that fails commits
    /// nothing: the game's state may be half updated.
    /// </summary>
    public void RunFrame(float frameLength)
    {
        if (InFrame)
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        InFrame = true;
        try
        {
            Clock.BeginFrame(frameLength);
            var scene = ActiveScene;
            if (scene is not null)
                StepScene(scene);
        }
        finally
        {
            InFrame = false;
            Input.EndFrame();
        }
        SwitchToPending();
        Save.Commit();
    }

    /// <summary>Destroys the active scene so that every when-destroyed step runs (the game is quitting).</summary>
    public void Shutdown()
    {
        ActiveScene?.Unload();
        ActiveScene = null;
    }

    /// <summary>Writes a warning once per key for the engine's whole run.</summary>
    internal void ReportOnce(string key, string message)
    {
        if (reported.Add(key))
            Log.Warning(message);
    }

    /// <summary>
    /// Tells the scene's components that the application stopped being in front (the window was
    /// minimised or lost the focus, or the game is quitting), or came back.
    /// </summary>
    public void NotifyApplicationPause(bool paused)
    {
        if (ActiveScene is not { } scene)
            return;
        ApplicationPauseNotified?.Invoke(paused);
        foreach (var receiver in scene.FindAll<IApplicationPauseReceiver>())
        {
            if (receiver is Component { IsActiveAndEnabled: true })
                receiver.OnApplicationPause(paused);
        }
        // The player may not come back: what the game holds is on the disk before anything else happens.
        if (paused)
            Save.Flush();
    }

    private void StepScene(Scene scene)
    {
        // Without a profile nothing below reads the clock: each lap is one test of a null local.
        var profile = Profile;
        var mark = profile?.Begin() ?? 0;
        profile?.CountFrame();
        scene.FlushPendingStarts();
        profile?.Lap(FrameSection.Starts, ref mark);
        scene.UI.Process(Input);
        profile?.Lap(FrameSection.Interface, ref mark);

        while (Clock.TryBeginPhysicsStep())
        {
            try
            {
                profile?.CountPhysicsStep();
                scene.FlushPendingStarts();
                profile?.Lap(FrameSection.Starts, ref mark);
                Run(scene.PhysicsSteps, static s => s.PhysicsStep(), profile, "PhysicsStep");
                profile?.Lap(FrameSection.PhysicsCalls, ref mark);
                scene.PhysicsIfUsed?.Step(Clock.PhysicsStepLength);
                profile?.Lap(FrameSection.PhysicsWorld, ref mark);
            }
            finally
            {
                Clock.EndPhysicsStep();
            }
        }

        scene.FlushPendingStarts();
        profile?.Lap(FrameSection.Starts, ref mark);
        Run(scene.FrameSteps, static s => s.FrameStep(), profile, "FrameStep");
        profile?.Lap(FrameSection.FrameCalls, ref mark);
        scene.NavigationIfUsed?.Step(Clock.FrameDeltaTime);
        profile?.Lap(FrameSection.Navigation, ref mark);
        scene.Routines.Run();
        profile?.Lap(FrameSection.Routines, ref mark);
        scene.TweensIfUsed?.Step(Clock.FrameDeltaTime);
        profile?.Lap(FrameSection.Tweens, ref mark);

        scene.FlushPendingStarts();
        profile?.Lap(FrameSection.Starts, ref mark);
        Run(scene.LateSteps, static s => s.LateStep(), profile, "LateStep");
        profile?.Lap(FrameSection.LateCalls, ref mark);

        scene.ProcessDestruction();
        profile?.Lap(FrameSection.Destruction, ref mark);
    }

    private static void Run<T>(CallList<T> list, Action<T> call, FrameProfile? profile, string passName) where T : class
    {
        var pass = list.BeginPass();
        try
        {
            if (profile is { PerClass: true })
            {
                // The dispatcher times its own objects one by one.
                foreach (var item in pass)
                {
                    if (item is TickDispatcher)
                        call(item);
                    else
                        profile.Call(item, call, passName);
                }
            }
            else
            {
                foreach (var item in pass)
                    call(item);
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    /// <summary>Switches to the asked-for scene; one asked for while setting it up follows right after.</summary>
    private void SwitchToPending()
    {
        switching = true;
        try
        {
            while (pendingScene is { } name)
            {
                pendingScene = null;
                ActiveScene?.Unload();
                ActiveScene = null;
                var scene = new Scene(this, name);
                ActiveScene = scene;
                SceneBuilder.Instantiate(Content.Scenes[name], scene);
                if (pendingScene is null)
                    SceneLoaded?.Invoke(scene);
            }
        }
        finally
        {
            switching = false;
        }
    }
}
