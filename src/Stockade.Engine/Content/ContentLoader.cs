/*
 * Turns a content folder into a ContentLibrary in stages: files are opened and parsed, data assets
 * get their fields, templates and then scenes are built into objects, and the checks over the
 * whole content come last. Load makes one loader for one run, and Run fixes the order of the
 * stages. The reading stage fills dictionaries keyed by path, and the later stages look names up
 * in them, so a reference may point to a file read later. Problems in the content are recorded on
 * the ContentFile they concern, and Run throws them together at the end.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// Reads a content folder: "project.json", data assets under "assets/", templates under
/// "templates/" and scenes under "scenes/". Every file is read and checked before anything is
/// used; when any of them has problems, loading stops with all of them at once.
/// </summary>
public sealed partial class ContentLoader
{
    private readonly string directory;
    /// <summary>
    /// Used only to name files in messages; reading goes by the directory.
    /// </summary>
    private readonly string displayRoot;
    /// <summary>
    /// Holds each parsed file and one entry for each call of Fail. Run gathers errors from this
    /// list alone, so an error on a ContentFile that is not in it would be lost.
    /// </summary>
    private readonly List<ContentFile> files = [];
    /// <summary>
    /// Keyed by the path under "assets" without ".json". Fields is the value of the file's single
    /// key and Path its JSON pointer, both kept because BindAssets sets the fields only after every
    /// asset file has been read.
    /// </summary>
    private readonly Dictionary<string, (DataAsset Asset, ContentFile File, JsonElement Fields, string Path)> assets = [];
    private readonly Dictionary<string, (TemplateAsset Asset, ContentFile File)> templates = [];
    private readonly Dictionary<string, (SceneDefinition Scene, ContentFile File)> scenes = [];
    /// <summary>
    /// One reference object for each template path and root type. The library receives this same
    /// dictionary and its GetTemplate adds to it, so a field in the content and a lookup in code
    /// get the same object.
    /// </summary>
    private readonly Dictionary<(string, Type), object> templateReferences = [];
    /// <summary>
    /// A builder is entered here before it builds anything, so the checks also reach the objects of
    /// a file whose building stopped halfway.
    /// </summary>
    private readonly Dictionary<ContentFile, ObjectBuilder> builders = [];

    private ContentLoader(string directory, TypeRegistry types, string displayRoot)
    {
        this.directory = directory;
        this.displayRoot = displayRoot;
        Types = types;
    }

    internal TypeRegistry Types { get; }

    internal ProjectSettings Project { get; } = new();

    internal IEnumerable<string> AssetPaths => assets.Keys;

    /// <summary>Hears of every authored number that has a declared range, in or out of it (for checks of the checks).</summary>
    internal Action<RangedValue>? RangeObserver { get; private init; }

    /// <summary>
    /// Loads and checks all content of <paramref name="directory"/>. Messages name files as
    /// <paramref name="displayRoot"/> joined with their path inside the folder.
    /// </summary>
    /// <exception cref="ContentException">The content has errors; each names its file and JSON path.</exception>
    public static ContentLibrary Load(string directory, TypeRegistry types, string? displayRoot = null) =>
        Load(directory, types, displayRoot, rangeObserver: null);

    /// <summary>
    /// Loads as above; <paramref name="rangeObserver"/> hears of every authored number that has a
    /// declared range, in or out of it, so that a tool can check each range is enforced.
    /// </summary>
    public static ContentLibrary Load(string directory, TypeRegistry types, string? displayRoot,
        Action<RangedValue>? rangeObserver)
    {
        // A missing project.json or subfolder is accepted later on, so without this check a
        // mistyped directory would not be reported as the cause.
        if (!Directory.Exists(directory))
        {
            throw new ContentException([new ContentError(displayRoot ?? directory, "",
                "the content folder does not exist")]);
        }
        return new ContentLoader(directory, types, displayRoot ?? directory) { RangeObserver = rangeObserver }.Run();
    }

    private ContentLibrary Run()
    {
        // The four reads only open files and register what they hold. No asset field or object is
        // read yet, which lets files refer to each other whatever their order.
        ReadProject();
        ReadAssets();
        ReadTemplates();
        ReadScenes();

        var failedAssets = BindAssets();
        // Some templates are built already by the time the loop reaches them, because an earlier
        // template contains them; BuildTemplate then returns at once. It also guards itself, while
        // scenes are guarded by the caller.
        foreach (var (asset, file) in templates.Values)
            BuildTemplate(asset, file);
        foreach (var (scene, file) in scenes.Values)
            Guard(file, () => BuildScene(scene, file));

        // The library has to exist before Check, since the assets, records and components being
        // validated are given it. It reaches the caller only when no errors are left.
        var library = new ContentLibrary(Project,
            assets.ToDictionary(a => a.Key, a => a.Value.Asset),
            templates.ToDictionary(t => t.Key, t => t.Value.Asset),
            scenes.ToDictionary(s => s.Key, s => s.Value.Scene),
            templateReferences) { ServiceInstallers = Types.ServiceInstallers };
        Check(library, failedAssets);

        // Gathered after Check, which adds its findings to the same files. The errors come out
        // grouped by file, in the order the files were entered.
        var errors = files.SelectMany(f => f.Errors).ToList();
        if (errors.Count > 0)
            throw new ContentException(errors);
        // The checks use EntryPath to place their errors, so it can be cleared only once they have
        // run.
        foreach (var o in AllObjects())
            o.EntryPath = null;
        return library;
    }

    // ----- reading files -----

    private void ReadProject()
    {
        var file = Open("project.json", ContentKind.Project, required: false);
        // Null means either that there is no project file, which leaves the settings at their
        // defaults, or that it could not be read, in which case Open has recorded the error.
        if (file is null)
            return;
        var root = file.Root;
        if (root.ValueKind != JsonValueKind.Object)
        {
            file.Error("", "project.json must hold a JSON object with \"layers\", \"tags\" and \"startScene\"");
            return;
        }
        // Layers first: other keys name them.
        if (root.TryGetProperty("layers", out var layers))
            ReadLayers(file, layers, "/layers");
        foreach (var property in root.EnumerateObject())
        {
            var at = JsonPointer.Append("", property.Name);
            switch (property.Name)
            {
                // Read before the loop; the case keeps the key from being reported as unknown.
                case "layers":
                    break;
                case "tags":
                    if (property.Value.ValueKind != JsonValueKind.Array)
                    {
                        file.Error(at, "\"tags\" expects a list of tag names");
                        break;
                    }
                    var index = 0;
                    foreach (var tag in property.Value.EnumerateArray())
                    {
                        if (tag.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(tag.GetString()))
                            file.Error(JsonPointer.Append(at, index), "a tag must be a non-empty string");
                        else if (!Project.AddTag(tag.GetString()!))
                            file.Error(JsonPointer.Append(at, index), $"the tag '{tag.GetString()}' is listed twice");
                        // Faulty tags are counted too, so the index in a message matches the
                        // position in the file.
                        index++;
                    }
                    break;
                case "ignoreCollisions":
                    ReadIgnoredCollisions(file, property.Value, at);
                    break;
                case "startScene":
                    if (property.Value.ValueKind == JsonValueKind.String)
                        Project.StartScene = property.Value.GetString()!;
                    else
                        file.Error(at, "\"startScene\" expects a scene name");
                    break;
                default:
                    file.Error(at, $"project.json has no key '{property.Name}'; keys: layers, tags, ignoreCollisions, startScene");
                    break;
            }
        }
    }

    private void ReadLayers(ContentFile file, JsonElement layers, string at)
    {
        // A list that is too long is refused whole, and no layer is set from it.
        if (layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() > ProjectSettings.LayerCount)
        {
            file.Error(at, "\"layers\" expects a list of at most 32 layer names, index = layer number (\"\" for unused)");
            return;
        }
        var index = 0;
        foreach (var layer in layers.EnumerateArray())
        {
            if (layer.ValueKind != JsonValueKind.String)
                file.Error(JsonPointer.Append(at, index), "a layer name must be a string (\"\" for unused)");
            else if (layer.GetString() is { Length: > 0 } name)
            {
                // Finding the name at this same index is no clash, but at another index it is:
                // with ["A", "", "A"] the third entry is reported at /layers/2 and that layer is
                // not set.
                if (Project.LayerIndex(name) is var existing and >= 0 && existing != index)
                    file.Error(JsonPointer.Append(at, index), $"the layer name '{name}' is used twice");
                else
                    Project.SetLayer(index, name);
            }
            index++;
        }
    }

    /// <summary>Pairs of layer names whose shapes pass through each other: [["Drops", "Player"], …].</summary>
    private void ReadIgnoredCollisions(ContentFile file, JsonElement pairs, string at)
    {
        if (pairs.ValueKind != JsonValueKind.Array)
        {
            file.Error(at, "\"ignoreCollisions\" expects a list of layer-name pairs, such as [[\"Drops\", \"Player\"]]");
            return;
        }
        var index = 0;
        foreach (var pair in pairs.EnumerateArray())
        {
            // The index moves on here, before any continue, so a malformed pair still counts and
            // later paths stay right.
            var pairPath = JsonPointer.Append(at, index++);
            var names = pair.ValueKind == JsonValueKind.Array && pair.GetArrayLength() == 2 &&
                        pair.EnumerateArray().All(n => n.ValueKind == JsonValueKind.String)
                ? pair.EnumerateArray().Select(n => n.GetString()!).ToArray()
                : null;
            if (names is null)
            {
                file.Error(pairPath, $"expects a pair of layer names, found {ValueReader.Describe(pair)}");
                continue;
            }
            var a = Project.LayerIndex(names[0]);
            var b = Project.LayerIndex(names[1]);
            // Both names are looked up before anything is set, so a pair with two unknown names
            // gives two errors, and only a pair with both known takes effect.
            foreach (var (name, layer) in new[] { (names[0], a), (names[1], b) })
            {
                if (layer < 0)
                    file.Error(pairPath, $"'{name}' is not a layer of the project{Suggestions.DidYouMean(name, Project.LayerNames)}");
            }
            if (a >= 0 && b >= 0)
                Project.IgnoreCollisions(a, b);
        }
    }

    private void ReadAssets()
    {
        foreach (var (path, file) in OpenFolder("assets", ContentKind.Asset))
        {
            var root = file.Root;
            if (root.ValueKind != JsonValueKind.Object || root.EnumerateObject().Count() != 1)
            {
                file.Error("", "an asset file holds one key, its type, with the asset's fields: { \"DropInfo\": { ... } }");
                continue;
            }
            var property = root.EnumerateObject().First();
            var type = Types.Asset(property.Name);
            if (type is null)
            {
                file.Error(JsonPointer.Append("", property.Name),
                    $"there is no data-asset type '{property.Name}'{Suggestions.DidYouMean(property.Name, Types.AssetNames)}");
                continue;
            }
            // The asset is created without its fields, so that other files can already refer to
            // it; BindAssets fills in this same object later.
            var asset = (DataAsset)AuthoredType.Of(type).Create();
            asset.Path = path;
            assets[path] = (asset, file, property.Value, JsonPointer.Append("", property.Name));
        }
    }

    private void ReadTemplates()
    {
        foreach (var (path, file) in OpenFolder("templates", ContentKind.Template))
            templates[path] = (new TemplateAsset(path), file);
    }

    private void ReadScenes()
    {
        foreach (var (name, file) in OpenFolder("scenes", ContentKind.Scene))
            scenes[name] = (new SceneDefinition(name, file.DisplayPath), file);
    }

    /// <summary>
    /// Opens files one by one as the caller's loop asks for them. For "assets", the file
    /// assets/drops/gold.json is yielded as "drops/gold", the name other content uses for it. An
    /// absent folder yields nothing.
    /// </summary>
    private IEnumerable<(string Path, ContentFile File)> OpenFolder(string folder, ContentKind kind)
    {
        var root = Path.Combine(directory, folder);
        if (!Directory.Exists(root))
            yield break;
        // The order in which a file system lists files varies, so the ordinal sort keeps the build
        // order and the error order the same on every machine.
        var found = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var relative in found)
        {
            var file = Open($"{folder}/{relative}", kind, required: true);
            if (file is not null)
                yield return (relative[..^".json".Length], file);
        }
    }

    /// <summary>
    /// Returns null without an error only when an optional file is absent; in every other case of
    /// null, Fail has recorded why.
    /// </summary>
    private ContentFile? Open(string relative, ContentKind kind, bool required)
    {
        var full = Path.Combine(directory, relative);
        var display = Path.Join(displayRoot, relative).Replace('\\', '/');
        if (!File.Exists(full))
        {
            if (required)
                Fail(display, "the file does not exist");
            return null;
        }
        // A pipe or a device would hold the loading for ever, or read as nothing.
        if (Files.FileEntry.Inspect(full).Kind != Files.FileEntryKind.RegularFile)
        {
            Fail(display, "is not a regular file (a pipe, a device or a socket); content files are plain files");
            return null;
        }
        try
        {
            var text = JsonText.Decode(File.ReadAllBytes(full), out var undecodable);
            if (text is null)
            {
                Fail(display, undecodable!);
                return null;
            }
            var document = JsonText.TryParseAuthored(text, out var invalid);
            if (document is null)
            {
                Fail(display, invalid.Problem, invalid.Path);
                return null;
            }
            // The root element and its children are read long after this method returns, so the
            // JSON document must not be disposed here.
            var file = new ContentFile(display, document.RootElement, this) { Kind = kind };
            files.Add(file);
            return file;
        }
        catch (IOException e)
        {
            Fail(display, $"cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Fail(display, $"cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// A file that could not be opened or parsed still needs an entry in the list to carry its
    /// error. Its root is an undefined JSON element, not an object.
    /// </summary>
    private void Fail(string display, string message, string jsonPath = "")
    {
        var file = new ContentFile(display, default, this);
        file.Error(jsonPath, message);
        files.Add(file);
    }

    // ----- building -----

    /// <summary>Sets every data asset's fields; returns the assets whose fields had mistakes.</summary>
    private HashSet<DataAsset> BindAssets()
    {
        var failed = new HashSet<DataAsset>();
        foreach (var (asset, file, fields, path) in assets.Values)
        {
            // Mistakes in fields are recorded and not thrown, so a grown error count is the sign
            // of failure. It also covers an exception, which Guard turns into an error.
            var errorsBefore = file.Errors.Count;
            Guard(file, () => new ValueReader(file, holder: null).BindFields(asset, fields, path));
            if (file.Errors.Count != errorsBefore)
                failed.Add(asset);
        }
        return failed;
    }

    /// <summary>
    /// The asset may not have its fields yet while BindAssets is still running, which is what lets
    /// two assets refer to each other.
    /// </summary>
    internal DataAsset? FindAsset(string path) => assets.TryGetValue(path, out var entry) ? entry.Asset : null;

    /// <summary>The built template to copy into another file's hierarchy; reports unknown paths and cycles.</summary>
    internal TemplateAsset? TemplateForInstance(string path, ContentFile from, string at)
    {
        if (!templates.TryGetValue(path, out var entry))
        {
            from.Error(at, $"there is no template '{path}'{Suggestions.DidYouMean(path, templates.Keys)}");
            return null;
        }
        // Templates are built on demand, depth first, and Building marks those still open. If A
        // contains B and B contains A, building A starts B, which finds A in Building: the error
        // goes to B's file, B fails, and A then gets an error for containing a failed template.
        switch (entry.Asset.State)
        {
            case TemplateAsset.BuildState.Building:
                from.Error(at, $"template '{path}' contains itself (through '{from.DisplayPath}')");
                return null;
            case TemplateAsset.BuildState.NotBuilt:
                BuildTemplate(entry.Asset, entry.File);
                break;
        }
        // Covers a template that failed earlier as well as one built just above.
        if (entry.Asset.State == TemplateAsset.BuildState.Failed)
        {
            from.Error(at, $"template '{path}' has errors of its own (see {entry.File.DisplayPath})");
            return null;
        }
        return entry.Asset;
    }

    /// <summary>A typed reference for a template field; its root's type is checked once every template is built.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptWhole.Justification)]
    internal object? TemplateReference(string path, Type referenceType, ContentFile from, string at, string label)
    {
        // Unlike a contained copy, a reference does not build the template, so templates may refer
        // to each other or to themselves through fields.
        if (!templates.TryGetValue(path, out var entry))
        {
            from.Error(at, $"{label}: there is no template '{path}'{Suggestions.DidYouMean(path, templates.Keys)}", label);
            return null;
        }
        var wanted = referenceType.GetGenericArguments()[0];
        // Added for every field, even when the reference below already exists, so each wrong field
        // gets an error at its own place.
        templateChecks.Add((entry.Asset, wanted, from, at, label));
        // Marks the template for CheckRequiredFields, which otherwise leaves templates out.
        spawnable.Add(entry.Asset);
        if (!templateReferences.TryGetValue((path, wanted), out var reference))
        {
            // The type argument is known only at run time and the constructor is not public, hence
            // the reflection.
            reference = Activator.CreateInstance(referenceType,
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, [entry.Asset], null)!;
            templateReferences[(path, wanted)] = reference;
        }
        return reference;
    }

    private void BuildTemplate(TemplateAsset asset, ContentFile file)
    {
        if (asset.State != TemplateAsset.BuildState.NotBuilt)
            return;
        // Set before building starts, so that a nested request for this template is recognised as
        // a cycle.
        asset.State = TemplateAsset.BuildState.Building;
        var builder = new ObjectBuilder(file);
        builders[file] = builder;
        var errorsBefore = file.Errors.Count;
        SceneObject? root = null;
        Guard(file, () =>
        {
            root = builder.BuildEntry(file.Root, "", parent: null);
            builder.BindPending();
        });
        // If building ended before a root was made, an empty object takes its place so that Root
        // is set. The Failed state below keeps it from being copied into other files.
        asset.Root = root ?? new SceneObject(asset.Path);
        asset.State = file.Errors.Count > errorsBefore ? TemplateAsset.BuildState.Failed : TemplateAsset.BuildState.Built;
    }

    private void BuildScene(SceneDefinition scene, ContentFile file)
    {
        var root = file.Root;
        // Returning here leaves the file without a builder, and the checks that go through
        // builders then skip it.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) ||
            objects.ValueKind != JsonValueKind.Array)
        {
            file.Error("", "a scene file holds { \"objects\": [ ... ] }");
            return;
        }
        // Unknown keys are reported but do not stop the building, so mistakes inside the objects
        // show up in the same run.
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "objects")
                file.Error(JsonPointer.Append("", property.Name), $"a scene file has no key '{property.Name}'; keys: objects");
        }
        var builder = new ObjectBuilder(file);
        builders[file] = builder;
        var index = 0;
        foreach (var entry in objects.EnumerateArray())
            builder.BuildEntry(entry, JsonPointer.Append("/objects", index++), parent: null);
        // Runs after the last entry, when all root objects of the scene exist for object paths to
        // be resolved against.
        builder.BindPending();
        scene.RootList.AddRange(file.Roots);
    }

    /// <summary>
    /// Reading a file must end in errors, never in a crash: anything unforeseen becomes an error of
    /// the file, and the other files are still checked.
    /// </summary>
    private static void Guard(ContentFile file, Action read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The place of the failure is unknown, so the error carries an empty path. Errors
            // recorded before the exception are kept.
            file.Error("", $"reading this file failed unexpectedly ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>
    /// Covers the objects of templates as well as those of scenes.
    /// </summary>
    private IEnumerable<SceneObject> AllObjects() => builders.Values.SelectMany(b => b.Objects);
}
