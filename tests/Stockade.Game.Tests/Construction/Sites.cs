/*
 * Composes the JSON for sites that are paid with drops, so that tests state only what matters to
 * them. Needing turns text into one level: "wood:2 stone:1" becomes two entries with counts 2 and
 * 1, and an empty string becomes an empty list. Those levels go into Site, which wraps them in a
 * complete object and adds a comma before extra fields or children when there are any.
 */
namespace Stockade.Game.Tests.Construction;

/// <summary>Build sites as level entries for the tests' worlds.</summary>
internal static class Sites
{
    /// <summary>The needs of one level: (kind, count) pairs written as "wood:2 stone:1"; "" for a level that needs nothing.</summary>
    public static string Needing(string needs, params string[] places) => $$"""
        { "NeedDrops": [ {{string.Join(", ", needs.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => n.Split(':'))
            .Select(n => $$"""{ "Drop": "kinds/{{n[0]}}", "Count": {{n[1]}} }"""))}} ],
          "DropPlaceObjects": [ {{string.Join(", ", places.Select(p => $"\"{p}\""))}} ] }
        """;

    /// <summary>A site of a kind (TakeDrop, Build, OpenLocationTrigger, Portal) with its canvas, volume and places.</summary>
    public static string Site(string name, string id, string[] levels, string type = "TakeDrop", string fields = "",
        float x = 3, float z = 0, string extraChildren = "") => $$"""
        { "name": "{{name}}", "layer": "Triggers", "position": [{{x}}, 0, {{z}}],
          "components": {
            "{{type}}": { "id": "{{id}}", "levels": [ {{string.Join(", ", levels)}} ],
                          "dropContainer": "Canvas/Needs", "canvasTransform": "Canvas", "dropPrefab": "ui/counter",
                          "vaultManager": "core/hub", "dropTrigger": ".", "distanceToShowCanvas": 12, "showCanvasRadius": 4
                          {{(fields.Length > 0 ? ", " + fields : "")}} },
            "BoxCollider": { "isTrigger": true, "size": [2, 2, 2], "center": [0, 1, 0] } },
          "children": [
            { "name": "Canvas", "position": [0, 3, 0], "components": { "Canvas": { "mode": "World" } }, "children": [ { "name": "Needs" } ] },
            { "name": "Place 1" }, { "name": "Place 2" }, { "name": "Place 3" }, { "name": "Look" }
            {{(extraChildren.Length > 0 ? ", " + extraChildren : "")}} ] }
        """;


    /// <summary>
    /// A world needs these files whenever a site uses BuildFields, which refers to them by path
    /// without folder prefix or ending.
    /// </summary>
    public static readonly (string Path, string Json)[] ModelFiles =
    [
        ("templates/models/one.json", """{ "name": "Model 1", "components": { "BuildAnimation": {} } }"""),
        ("templates/models/two.json", """{ "name": "Model 2", "components": { "BuildAnimation": {} } }"""),
        ("templates/models/three.json", """{ "name": "Model 3", "components": { "BuildAnimation": {} } }"""),
    ];

    /// <summary>
    /// Parent and Sign are children that BuildChildren supplies, so pass both to Site together. No
    /// comma leads or ends the text, as Site adds it.
    /// </summary>
    public const string BuildFields = """
        "buildParent": "Parent", "buildLevels": ["models/one", "models/two", "models/three"], "showAfterBuild": ["Sign"]
        """;

    /// <summary>
    /// Two children without surrounding brackets, ready to join the list Site already writes.
    /// </summary>
    public const string BuildChildren = """{ "name": "Parent" }, { "name": "Sign" }""";
}
