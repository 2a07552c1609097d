using Stockade.Engine.Rendering;
using Stockade.Engine.Tweening;
using Stockade.Game.Construction;
using Stockade.Game.Counters;
using Stockade.Game.Resources;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Processing;

/// <summary>
/// A building that turns drops of one kind into drops of another over time (or, without an input
/// kind, simply makes its output on a clock). Its levels are paid like any building; each level
/// picks a row of capacity, time per output and inputs per output. Inputs are handed over at its
/// input volume; outputs fly onto a stack beside it and are released when the character walks
/// into its output volume. What it holds is saved on every change: the inputs on their way to it
/// count as held, and the outputs it let go of count as its own until the character has them, so
/// that closing the game at any moment neither loses a drop nor makes one twice.
/// </summary>
public sealed class DropProcessingBuild : Build, IDropOwner, IProcessingBuilding
{
    /// <summary>The progress arc's material property: how much of the circle is drawn, in degrees.</summary>
    public const string ArcProperty = "_Arc2";

    [Authored] private DropInfo? input;
    [Authored] private DropInfo output;
    [Authored] private DropProcessingLevels[] processingLevels = [];
    [Authored] private StoreUIElement inputStoreElement;
    [Authored] private Transform outputCanvas;
    [Authored, Range(1, AuthoredLimits.MaxCount)] private Int2 gridSize = new(2, 2);
    [Authored] private float yOffset = 0.3f;
    [Authored] private float xOffset = 0.4f;
    [Authored] private float zOffset = 0.4f;
    [Authored] private Transform stackContainer;
    [Authored] private Transform createDropTransform;
    [Authored] private Vector3 processingAnimationVector = new(0.05f, 0.1f, 0.05f);
    [Authored, Positive] private float processingAnimationSpeed = 0.6f;
    [Authored] private DropProcessingBuildInput inputTrigger;
    [Authored] private Transform outputTransform;
    [Authored] private SpriteRenderer progressBarRenderer;


    private readonly List<DropObject> dropObjects = [];

    /// <summary>Outputs let go of that have not reached anyone yet: still saved as the building's.</summary>
    private readonly List<DropObject> released = [];
    private int currentInputCount;
    private int currentOutputCount;
    private float lastTimeProcessing;
    private Vector3 startScale;
    private bool isProcessing;
    private bool isCanvasShow = true;

    /// <summary>The character stands in the output volume: each new output goes straight to it.</summary>
    public bool IsPlayerStay { get; set; }

    /// <summary>The room left in the input store: the input kind and how many more it takes (0 while unbuilt).</summary>
    public DropCount Input => new() { Drop = input!, Count = IsCanUse ? Row.Capacity - currentInputCount : 0 };

    public DropInfo? InputKind => input;

    public DropInfo Output => output;

    public Transform OutputTransform => outputTransform;

    bool IProcessingBuilding.IsBuilt => IsCanUse;

    IDropKind? IProcessingBuilding.InputKind => input;

    IDropKind IProcessingBuilding.Output => output;

    int IProcessingBuilding.InputRoom => IsCanUse ? Row.Capacity - currentInputCount : 0;

    int IProcessingBuilding.HeldInputs => currentInputCount;

    int IProcessingBuilding.StackedOutputs => currentOutputCount;

    bool IProcessingBuilding.IsWorking => isProcessing;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (processingLevels.Length < LevelCount)
            validation.Error($"processingLevels has {processingLevels.Length} rows for {LevelCount} levels; each level needs its row");
        // A building that cannot hold the inputs of one output never makes one, and a level waiting for its output stalls.
        for (var i = 0; input is not null && i < processingLevels.Length; i++)
        {
            var row = processingLevels[i];
            if (row.InputModifier > row.Capacity)
                validation.Error($"processingLevels[{i}] takes {row.InputModifier} inputs an output but holds only {row.Capacity} (Capacity); it would never make one");
        }
    }

    /// <summary>Outputs are made under the stack's container, which must outlive the row of counters.</summary>
    protected override IEnumerable<(string Field, Transform? Part)> PartsBesideTheRow() =>
        base.PartsBesideTheRow().Append(("stackContainer", stackContainer));

    /// <summary>The most the building ever holds of its input or its output: the largest capacity of its levels.</summary>
    public int MostHeld => processingLevels.Length == 0 ? 0 : processingLevels.Max(r => r.Capacity);

    /// <summary>One input drop arrived; an empty input store restarts the production clock.</summary>
    public void AddInput()
    {
        if (currentInputCount == 0)
            lastTimeProcessing = Clock.Time;
        currentInputCount++;
        RefreshInputOutput();
        SaveProcessing();
    }

    /// <summary>
    /// Releases every stacked output: each falls loose for the character to pick up, and stays in
    /// the building's record until it arrives.
    /// </summary>
    public void TakeOutput()
    {
        foreach (var drop in dropObjects)
        {
            if (!drop.IsAlive())
                continue;
            drop.UnFreeze(stillCountedBy: this);
            released.Add(drop);
        }
        dropObjects.Clear();
        currentOutputCount = 0;
        RefreshInputOutput();
        SaveProcessing();
    }

    void IDropOwner.Arrived(DropObject drop)
    {
        if (released.Remove(drop))
            SaveProcessing();
    }

    protected override void OnStart()
    {
        dropObjects.Clear();
        released.Clear();
        currentInputCount = 0;
        currentOutputCount = 0;
        startScale = buildParent.LocalScale;
        // What a building held is given back only to a building that stands: after a lost attempt
        // its level is gone and the record with it.
        var records = save.LastProcessingDrop;
        if (records.Find(r => r.Id == id) is { } record)
        {
            if (currentLevel >= 1)
            {
                var (held, stacked) = RestoredCounts(record);
                currentInputCount = held;
                for (var i = 0; i < stacked; i++)
                {
                    currentOutputCount++;
                    AddToStack();
                }
            }
            else if (MayWriteAttempt())
            {
                records.RemoveAll(r => r.Id == id);
                save.LastProcessingDrop = records;
            }
        }
        base.OnStart();
        // The clock starts with the game, not with the building: a building restored with enough
        // input, or one that makes its output from nothing, produces at once when an interval has
        // gone by since the game started.
        lastTimeProcessing = 0f;
        RefreshInputOutput();
    }

    protected override void AfterTakenDrops(bool isInit)
    {
        base.AfterTakenDrops(isInit);
        inputTrigger.SceneObject.SetActive(input is not null);
        RefreshInputOutput();
        if (isProcessing)
        {
            buildParent.LocalScale = startScale;
            ChangeAnimatorsState(true);
        }
    }

    protected override void Tick()
    {
        base.Tick();
        var near = Vector3.Distance(Transform.Position, player.Transform.Position) < DistanceToShowCanvas;
        if (near != isCanvasShow)
        {
            isCanvasShow = near;
            outputCanvas.SceneObject.SetActive(near);
        }
        if (Camera is { } camera)
            outputCanvas.FaceAlong(camera);
        if (!IsCanUse)
            return;
        var row = Row;
        var canWork = currentOutputCount < row.Capacity && (input is null || currentInputCount >= row.InputModifier);
        if (!canWork)
        {
            if (isProcessing)
            {
                isProcessing = false;
                ChangeAnimatorsState(false);
            }
            return;
        }
        var delay = MathF.Max(row.ProcessingDelay, 0.01f);
        var elapsed = Clock.Time - lastTimeProcessing;
        progressBarRenderer.Material.SetInt(ArcProperty, ArcLeft(elapsed, delay));
        if (!isProcessing)
        {
            isProcessing = true;
            ChangeAnimatorsState(true);
        }
        if (!(Clock.Time > lastTimeProcessing + delay))
            return;
        if (input is not null)
            currentInputCount -= row.InputModifier;
        currentOutputCount++;
        AddToStack();
        SaveProcessing();
        lastTimeProcessing = Clock.Time;
        RefreshInputOutput();
    }

    /// <summary>
    /// The degrees of the interval still to go: 360 as it starts, 0 as the output comes, below 0
    /// when the interval has overrun (the arc then shows whole). Kept within an int for intervals
    /// that ran over for ever.
    /// </summary>
    public static int ArcLeft(float elapsed, float delay) =>
        360 - (int)Math.Clamp(MathF.Round(elapsed / delay * 360f, MidpointRounding.ToEven), -1e9f, 1e9f);

    /// <summary>
    /// The held input and stacked output a record gives back: more than the building could ever
    /// hold is a damaged save, and counts as a full building (one model per unit would be made).
    /// </summary>
    private (int Input, int Output) RestoredCounts(GameSave.LastProcessing record)
    {
        var most = MostHeld;
        if (record.Input <= most && record.Output <= most)
            return (record.Input, record.Output);
        save.ReportDamage(GameSave.LastProcessingDropKey,
            [$"{record.Input} in and {record.Output} out for {id}, more than the {most} it holds (it holds {Math.Min(record.Input, most)} and {Math.Min(record.Output, most)})"]);
        return (Math.Min(record.Input, most), Math.Min(record.Output, most));
    }

    private DropProcessingLevels Row => processingLevels[Math.Clamp(currentLevel - 1, 0, processingLevels.Length - 1)];

    private void RefreshInputOutput()
    {
        if (!IsCanUse)
        {
            inputStoreElement.SceneObject.SetActive(false);
            return;
        }
        if (input is not null)
            inputStoreElement.Fill(input, currentInputCount, Row.Capacity);
        inputStoreElement.SceneObject.SetActive(input is not null);
    }

    private void AddToStack()
    {
        if (vaultManager.GetDropByInfo(output) is not { } template)
            return;
        var made = Scene.Create(template, stackContainer);
        made.Transform.Position = createDropTransform.Position;
        if (made is not DropObject drop)
            return;
        dropObjects.Add(drop);
        if (IsPlayerStay)
        {
            TakeOutput();
            return;
        }
        var columns = Math.Max(1, gridSize.X);
        var rows = Math.Max(1, gridSize.Y);
        var index = currentOutputCount - 1;
        var inLayer = index % (columns * rows);
        var cell = new Vector3(xOffset * (inLayer / columns), yOffset * (index / columns / rows), zOffset * (inLayer % columns));
        drop.Freeze(createDropTransform.Position, stackContainer.TransformPoint(cell));
    }

    private void ChangeAnimatorsState(bool state)
    {
        var model = CurrentBuild;
        buildParent.KillTweens();
        if (state)
        {
            model?.ToggleOnAnimations();
            buildParent.LocalScale = startScale;
            buildParent.PunchLocalScale(processingAnimationVector, processingAnimationSpeed, vibrato: 0, elasticity: 1f).SetLoops(-1);
        }
        else
        {
            model?.ToggleOffAnimations();
            buildParent.TweenLocalScale(startScale, 0.3f);
        }
    }

    /// <summary>
    /// What the building holds, written on every change so that nothing is gained or lost by closing
    /// the game: the input with what is on its way to it, the output with what it let go of and
    /// nobody has yet. Never more than it could hold: outputs left lying beyond that are lost with
    /// the scene, as any loose drop is.
    /// </summary>
    internal void SaveProcessing()
    {
        if (!MayWriteAttempt())
            return;
        var most = MostHeld;
        var comingIn = input is not null ? inputTrigger.OnTheWay.GetValueOrDefault(input) : 0;
        var records = save.LastProcessingDrop;
        records.RemoveAll(r => r.Id == id);
        records.Add(new GameSave.LastProcessing
        {
            Id = id,
            Input = Math.Min(currentInputCount + comingIn, most),
            Output = Math.Min(currentOutputCount + released.Count, most),
        });
        save.LastProcessingDrop = records;
    }
}
