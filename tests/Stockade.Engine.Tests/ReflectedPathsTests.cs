/*
 * Tests what brings used objects back to their starting state and how a type that reads itself is
 * refused. Each entry of Uses changes a Holder in one way; the theory then resets it through
 * FreshState and compares it with a blank Holder in Same, while a second test checks that arrays
 * and lists of unchanged length keep their identity. The pooled test takes the longer path: it
 * loads a template through ContentFixture, makes a copy, spoils its lists, destroys it, runs a
 * frame and asks for a copy again. The last test needs only a type, as AuthoredValues.For refuses
 * it before there is anything to read.
 */
using System.Text.Json;
using Stockade.Engine.Content;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

/// <summary>
/// The content's reflection over types it learns only while the game runs (a pooled object's reset,
/// a copy's lists, values that read themselves) goes through non-generic forms, so that the native
/// build needs no code made for each type; these cases cover the element types it meets.
/// </summary>
public class ReflectedPathsTests
{
    public readonly record struct Cell(int X, float Weight);

    public sealed class Marker;

    /// <summary>Run-time arrays and collections of several element types, read-only and replaceable.</summary>
    public sealed class Holder
    {
        /// <summary>
        /// A read-only array cannot be swapped for a new one, so a reset has to clear its elements
        /// in place. The element types cover a primitive, two structs, two reference types and a
        /// nullable value.
        /// </summary>
        public readonly int[] Counts = new int[3];
        public readonly Vector3[] Points = new Vector3[2];
        public readonly Cell[] Cells = new Cell[2];
        public readonly string?[] Names = new string?[2];
        public readonly Marker?[] Marks = new Marker?[2];
        public readonly float?[] Maybe = new float?[2];
        /// <summary>
        /// The arrays from here to Labels can be replaced, so a reset may find the array it started
        /// with, one of another length, or null. Their starting lengths (0, 2, 1 and 2) are what it
        /// must return to.
        /// </summary>
        public int[] Grown = [];
        public Vector3[] Path = new Vector3[2];
        public Cell[] Board = new Cell[1];
        public string?[] Labels = new string?[2];
        public readonly List<Cell> CellList = [];
        public readonly HashSet<Vector3> Seen = [];
        public readonly Dictionary<string, int> Tally = [];
        public readonly Queue<Marker> Waiting = new();
        public List<string>? Notes = [];
        public int Count;
        /// <summary>
        /// Starts at a value other than the type's default, so a reset that merely cleared fields
        /// to null would fail the comparison.
        /// </summary>
        public string Word = "new";
    }

    /// <summary>
    /// Each action gets a new Holder of its own, so the cases cannot affect one another. The text
    /// beside it ends up in the failure message.
    /// </summary>
    public static TheoryData<string, Action<Holder>> Uses => new()
    {
        { "every read-only array written", h =>
            {
                h.Counts[1] = 5;
                h.Points[0] = Vector3.One;
                h.Cells[1] = new Cell(2, 3);
                h.Names[0] = "x";
                h.Marks[1] = new Marker();
                h.Maybe[0] = 1;
            } },
        { "replaceable arrays written in place", h =>
            {
                h.Path[1] = Vector3.UnitY;
                h.Board[0] = new Cell(1, 1);
                h.Labels[1] = "y";
            } },
        { "replaceable arrays replaced by longer and shorter ones", h =>
            {
                // Grown goes from 0 elements to 3, Path from 2 to 5, Board from 1 to 2 and Labels
                // from 2 to 1. The new Path holds only zero vectors, so its length alone tells it
                // from a fresh one.
                h.Grown = [1, 2, 3];
                h.Path = new Vector3[5];
                h.Board = [new Cell(4, 4), new Cell(5, 5)];
                h.Labels = ["z"];
            } },
        { "replaceable arrays set to nothing", h =>
            {
                h.Grown = null!;
                h.Path = null!;
                h.Board = null!;
                h.Labels = null!;
            } },
        { "collections filled", h =>
            {
                h.CellList.Add(new Cell(1, 2));
                h.Seen.Add(Vector3.One);
                h.Tally["wood"] = 3;
                h.Waiting.Enqueue(new Marker());
                h.Notes!.Add("note");
            } },
        { "a replaceable collection set to nothing", h => h.Notes = null },
        { "plain fields written", h =>
            {
                h.Count = 3;
                h.Word = "used";
            } },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_reset_puts_every_array_and_collection_back_to_a_new_objects(string use, Action<Holder> change)
    {
        // The state is taken from the type, not from the holder about to be changed, so the
        // changes cannot leak into what counts as new.
        var fresh = FreshState.Of(typeof(Holder));
        var holder = new Holder();
        change(holder);

        fresh.Reset(holder);

        // A null Refusal shows that FreshState accepted Holder with its whole mix of fields.
        Assert.Null(fresh.Refusal);
        var blank = new Holder();
        Assert.True(Same(blank, holder), $"after {use} the holder differs from a new one");
    }

    [Fact]
    public void A_reset_empties_arrays_and_collections_of_the_right_length_where_they_are()
    {
        var fresh = FreshState.Of(typeof(Holder));
        var holder = new Holder();
        // The tuple keeps references, not contents, so the checks below can tell a cleared array
        // from an equal new one. Grown is left out because it starts with no element to write.
        var before = (holder.Path, holder.Board, holder.Labels, holder.Notes);
        holder.Path[0] = Vector3.One;
        holder.Board[0] = new Cell(1, 1);
        holder.Labels[0] = "x";
        holder.Notes!.Add("x");

        fresh.Reset(holder);

        Assert.Same(before.Path, holder.Path);
        Assert.Same(before.Board, holder.Board);
        Assert.Same(before.Labels, holder.Labels);
        Assert.Same(before.Notes, holder.Notes);
    }

    /// <summary>
    /// Expects the blank holder as a and the reset one as b. The replaceable arrays of b are tested
    /// for null before SequenceEqual sees them, so a missing array gives false. Marks compares by
    /// reference and matches only because both sides hold nulls. The collections of b are checked
    /// for being empty rather than against a, which holds as long as Holder creates them empty.
    /// </summary>
    private static bool Same(Holder a, Holder b) =>
        a.Counts.SequenceEqual(b.Counts) && a.Points.SequenceEqual(b.Points) && a.Cells.SequenceEqual(b.Cells) &&
        a.Names.SequenceEqual(b.Names) && a.Marks.SequenceEqual(b.Marks) && a.Maybe.SequenceEqual(b.Maybe) &&
        b.Grown is not null && a.Grown.SequenceEqual(b.Grown) && b.Path is not null && a.Path.SequenceEqual(b.Path) &&
        b.Board is not null && a.Board.SequenceEqual(b.Board) && b.Labels is not null && a.Labels.SequenceEqual(b.Labels) &&
        b.CellList.Count == 0 && b.Seen.Count == 0 && b.Tally.Count == 0 && b.Waiting.Count == 0 &&
        b.Notes is { Count: 0 } && a.Count == b.Count && a.Word == b.Word;

    [Fact]
    public void A_pooled_copy_gets_its_authored_lists_of_every_item_type_back_from_its_template()
    {
        // No scene is named, so the engine starts without one and the test loads an empty one
        // itself. The template is asked for as "kit", after its file name.
        var engine = ContentFixture.Engine(null, ("templates/kit.json", """
            { "name": "Kit", "components": { "AuthoredLists": {
                "Whole": [1, 2, 3], "Points": [[1, 2, 3]], "Words": ["a", "b"],
                "Amounts": [ { "Name": "wood", "Count": 2 }, { "Name": "stone", "Count": 1 } ] } } }
            """));
        var scene = engine.LoadEmptyScene("Test");
        var template = engine.Content.GetTemplate<AuthoredLists>("kit");
        var kit = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        // Copies the list but not the records in it, so both Amount objects can still be compared
        // by identity after one is removed from the kit.
        var amounts = kit.Amounts.ToList();
        kit.Whole.RemoveAt(0);
        kit.Points.Add(Vector3.One);
        kit.Words[1] = "changed";
        kit.Words.Add("more");
        // Changes a record that stays in the list, while the next line drops the other one; the
        // restore has to deal with both.
        kit.Amounts[0].Count = 9;
        kit.Amounts.RemoveAt(1);
        scene.Destroy(kit.SceneObject);
        // A frame runs between the destroy and the next request, and only then does the test
        // expect the same copy to be handed out.
        engine.RunFrame(0.1f);

        var again = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);

        // Proves that the copy was reused. Without this, a newly made copy would pass the list
        // checks below and no restore would be tested.
        Assert.Same(kit, again);
        Assert.Equal([1, 2, 3], again.Whole);
        Assert.Equal([new Vector3(1, 2, 3)], again.Points);
        Assert.Equal(["a", "b"], again.Words);
        // Amount is a class without equality of its own, so the records are compared as pairs of
        // name and count.
        Assert.Equal([("wood", 2), ("stone", 1)], again.Amounts.Select(a => (a.Name, a.Count)));
        // The record the copy still held is restored where it is; the one it lost is copied anew.
        Assert.Same(amounts[0], again.Amounts[0]);
        Assert.NotSame(amounts[1], again.Amounts[1]);
    }

    /// <summary>Implements the reading as explicit interface members, which the reader does not call.</summary>
    private readonly record struct Hidden(int Value) : IAuthoredValue<Hidden>
    {
        /// <summary>
        /// The compiler accepts explicit static members as a full implementation of the interface,
        /// but they are not public members of Hidden, so the mistake can only show at run time.
        /// </summary>
        static string IAuthoredValue<Hidden>.Expected => "a number";

        static bool IAuthoredValue<Hidden>.TryRead(JsonElement json, out Hidden value)
        {
            value = new Hidden(json.GetInt32());
            return true;
        }
    }

    [Fact]
    public void A_value_that_reads_itself_through_hidden_members_is_refused_by_name()
    {
        var error = Assert.Throws<InvalidOperationException>(() => AuthoredValues.For(typeof(Hidden)));

        Assert.Contains("Hidden reads itself but does not implement Expected and TryRead as public static members", error.Message);
    }
}

/// <summary>Authored lists of values, vectors, strings and records, for the pooled copy's restore.</summary>
public sealed class AuthoredLists : Component
{
    /// <summary>
    /// The item types differ in what a restore must do: integers, vectors and strings can simply be
    /// put back, but an Amount can be changed through its reference, so its fields need restoring
    /// too.
    /// </summary>
    [Authored] public List<int> Whole = [];
    [Authored] public List<Vector3> Points = [];
    [Authored] public List<string> Words = [];
    [Authored] public List<Amount> Amounts = [];
}
