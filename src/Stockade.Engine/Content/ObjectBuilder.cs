/*
 * Works in two passes over one ContentFile. In the first, BuildEntry makes an object or clones a
 * template, hangs it under its parent or in file.Roots, and gives its keys to Apply, which leads
 * back to BuildEntry for each child and to Apply again for each changed template part. Component
 * fields are not read in this pass but queued in pending. BindPending is the second pass and
 * belongs after the last BuildEntry, since it binds what is queued by then and empties the queue.
 * Mistakes go to file.Error and the walk carries on, so one load can report many of them.
 */
using System.Numerics;
using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// Builds the objects of one scene or template file: plain objects, copies of templates with their
/// changes, and components, then binds every authored field once the whole hierarchy exists, so
/// that paths may point at objects further down the file.
/// </summary>
internal sealed class ObjectBuilder(ContentFile file)
{
    /// <summary>
    /// CheckKeys tests entries against this set and prints it in its message. A new key needs a
    /// case in Apply as well: with only the name here, it would be accepted and then do nothing.
    /// </summary>
    private static readonly HashSet<string> EntryKeys =
        ["name", "template", "active", "tag", "layer", "position", "rotation", "scale", "components", "set", "parts", "children"];

    /// <summary>
    /// The keys of an entry without "name", "template" and "parts", for changes to an object that a
    /// template copy already holds.
    /// </summary>
    private static readonly HashSet<string> PartKeys =
        ["active", "tag", "layer", "position", "rotation", "scale", "components", "set", "children"];

    /// <summary>
    /// Field values waiting for BindPending, in the order they were met. A JsonElement reads from
    /// its JsonDocument, so that document must still be open when BindPending runs.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Path, SceneObject Holder)> pending = [];

    /// <summary>Every object this file made or copied, in hierarchy order.</summary>
    public List<SceneObject> Objects { get; } = [];

    /// <summary>
    /// Returns null only when the entry is not a JSON object; with any other mistake the object is
    /// still made and joined to the hierarchy. A null parent makes it a root of the file.
    /// </summary>
    public SceneObject? BuildEntry(JsonElement entry, string path, Transform? parent)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            file.Error(path, $"an object entry must be a JSON object, found {ValueReader.Describe(entry)}");
            return null;
        }
        // Only reports: building goes on, and a key that no case in Apply matches has no effect.
        CheckKeys(entry, path, EntryKeys, "an object entry");

        SceneObject created;
        var isInstance = false;
        if (entry.TryGetProperty("template", out var templateJson))
        {
            // GetString throws on a number or an object, so the kind is tested first; a value of
            // another kind gives null here and is reported just below.
            var template = templateJson.ValueKind == JsonValueKind.String
                ? file.Loader.TemplateForInstance(templateJson.GetString()!, file, JsonPointer.Append(path, "template"))
                : null;
            if (templateJson.ValueKind != JsonValueKind.String)
                file.Error(JsonPointer.Append(path, "template"), $"'template' expects a template path, found {ValueReader.Describe(templateJson)}");
            if (template is not null)
            {
                // Changes from the entry go to a copy, so the template's own objects stay as they
                // are for the next entry that names it.
                created = Cloner.Clone(template.Root, scene: null);
                isInstance = true;
            }
            else
            {
                // Keep building an empty stand-in so that the rest of the file is still checked.
                created = new SceneObject(templateJson.ValueKind == JsonValueKind.String ? templateJson.GetString()! : "Object");
            }
        }
        else
        {
            created = new SceneObject("Object");
        }

        // The parent is set before Apply reads any pose, and without keeping the world pose, so
        // the local position, rotation and scale count relative to that parent.
        if (parent is not null)
            created.Transform.SetParent(parent, keepWorldPose: false);
        else
            file.Roots.Add(created);

        // Taken before Apply adds the entry's children, so it covers the new object and whatever
        // came with the template. Each child goes through its own BuildEntry, which lists it and
        // gives it its own path; collecting after Apply would list children twice and overwrite
        // their paths with this one.
        var subtree = new List<SceneObject>();
        created.CollectSubtree(subtree);
        foreach (var o in subtree)
        {
            // Objects copied from a template point to the entry that made the copy, so a message
            // about them leads to this file.
            o.EntryPath = path;
            o.Origin = $"{file.DisplayPath}: {path}";
        }
        Objects.AddRange(subtree);

        Apply(created, entry, path, isInstance, partOfEntry: false);
        return created;
    }

    /// <summary>Components whose fields had mistakes: their own checks would only repeat them.</summary>
    public HashSet<object> FailedTargets { get; } = [];

    /// <summary>Binds the fields of every component and record this file sets.</summary>
    public void BindPending()
    {
        // Goes in queue order: when "components" or "set" queued the same component more than
        // once, the later fields are bound over the earlier ones.
        foreach (var (target, fields, path, holder) in pending)
        {
            // BindFields reports to the file instead of returning a result, so a grown error count
            // is the sign that this target had a mistake.
            var errorsBefore = file.Errors.Count;
            new ValueReader(file, holder).BindFields(target, fields, path);
            if (file.Errors.Count != errorsBefore)
                FailedTargets.Add(target);
        }
        pending.Clear();
    }

    /// <summary>
    /// Handles keys in the order the file writes them, not in a fixed one. A value that is refused
    /// is reported and leaves the target with what it had, from its template or by default.
    /// isInstance allows "set" and "parts"; partOfEntry marks a change to a part inside a copy.
    /// </summary>
    private void Apply(SceneObject target, JsonElement entry, string path, bool isInstance, bool partOfEntry)
    {
        var reader = new ValueReader(file, target);
        foreach (var property in entry.EnumerateObject())
        {
            var at = JsonPointer.Append(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                // In a part change the guard skips this case, so the part keeps its name;
                // CheckKeys has already reported the key, as PartKeys lacks it.
                case "name" when !partOfEntry:
                    if (reader.TryRead<string>(value, at, "name", out var name))
                        target.Name = name;
                    break;
                case "active":
                    if (reader.TryRead<bool>(value, at, "active", out var active))
                        target.SetActive(active);
                    break;
                case "tag":
                    if (reader.TryRead<string>(value, at, "tag", out var tag))
                    {
                        if (file.Loader.Project.HasTag(tag))
                            target.Tag = tag;
                        else
                            file.Error(at, $"'{tag}' is not a tag of the project{Suggestions.DidYouMean(tag, file.Loader.Project.Tags)}");
                    }
                    break;
                case "layer":
                    ApplyLayer(target, value, at);
                    break;
                // The bound is checked only after a successful read, so a value that cannot be
                // read is not reported a second time for its range.
                case "position":
                    if (reader.TryRead<Vector3>(value, at, "position", out var position) && WithinWorld(position, at, "position"))
                        target.Transform.LocalPosition = position;
                    break;
                case "rotation":
                    if (reader.TryRead<Quaternion>(value, at, "rotation", out var rotation))
                        target.Transform.LocalRotation = rotation;
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 gives (2, 2, 2). Anything else must
                    // read as a Vector3.
                    if (value.ValueKind == JsonValueKind.Number)
                    {
                        if (reader.TryRead<float>(value, at, "scale", out var uniform) && WithinWorld(new Vector3(uniform), at, "scale"))
                            target.Transform.LocalScale = new Vector3(uniform);
                    }
                    else if (reader.TryRead<Vector3>(value, at, "scale", out var scale) && WithinWorld(scale, at, "scale"))
                    {
                        target.Transform.LocalScale = scale;
                    }
                    break;
                case "components":
                    AddComponents(target, value, at);
                    break;
                case "set":
                    if (!isInstance)
                        file.Error(at, "'set' changes the components of a template copy; this object has no template (use 'components')");
                    else
                        SetComponents(target, value, at);
                    break;
                case "parts":
                    if (!isInstance)
                        file.Error(at, "'parts' changes parts of a template copy; this object has no template");
                    else
                        ApplyParts(target, value, at);
                    break;
                case "children":
                    AddChildren(target, value, at);
                    break;
            }
        }
    }

    /// <summary>Positions and scales stay within the world's bound: the physics engine refuses shapes far beyond it.</summary>
    private bool WithinWorld(Vector3 value, string at, string label)
    {
        var bound = (float)AuthoredLimits.WorldBound;
        // The bound itself is allowed. NaN fails each of these comparisons, so it is refused along
        // with values that are too large.
        if (MathF.Abs(value.X) <= bound && MathF.Abs(value.Y) <= bound && MathF.Abs(value.Z) <= bound)
            return true;
        file.Error(at, $"{label} must be from -{ValueRangeAttribute.Text(bound)} to {ValueRangeAttribute.Text(bound)} in every axis " +
                       $"(the world's bound), found [{ValueRangeAttribute.Text(value.X)}, {ValueRangeAttribute.Text(value.Y)}, {ValueRangeAttribute.Text(value.Z)}]");
        return false;
    }

    private void ApplyLayer(SceneObject target, JsonElement value, string at)
    {
        var project = file.Loader.Project;
        // TryGetInt32 throws on anything but a number, so the kind is tested first. 31 passes; 32,
        // -1 and 2.5 go on to the error. A quoted "3" is looked up as a layer name, not taken as a
        // number, and a negative LayerIndex counts as not found.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number is >= 0 and < 32)
        {
            target.Layer = number;
        }
        else if (value.ValueKind == JsonValueKind.String && project.LayerIndex(value.GetString()!) is var index and >= 0)
        {
            target.Layer = index;
        }
        else
        {
            var hint = value.ValueKind == JsonValueKind.String ? Suggestions.DidYouMean(value.GetString()!, project.LayerNames) : "";
            file.Error(at, $"'layer' expects the name of a layer of the project or a number from 0 to 31, found {ValueReader.Describe(value)}{hint}");
        }
    }

    private void AddComponents(SceneObject target, JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Error(at, $"'components' expects an object of component types, found {ValueReader.Describe(value)}");
            return;
        }
        foreach (var property in value.EnumerateObject())
        {
            var componentPath = JsonPointer.Append(at, property.Name);
            var type = file.Loader.Types.Component(property.Name);
            if (type is null)
            {
                file.Error(componentPath,
                    $"there is no component type '{property.Name}'{Suggestions.DidYouMean(property.Name, file.Loader.Types.ComponentNames)}");
                continue;
            }
            // Compares exact types, so a component of a derived type does not count as a
            // duplicate.
            if (target.Components.Any(c => c.GetType() == type))
            {
                file.Error(componentPath, $"'{target.Name}' already has a {type.Name} (from its template); change it with 'set'", type.Name);
                continue;
            }
            // The component joins the object at once with its fields still unset, so that
            // references bound later can find it wherever it stands in the file.
            var component = target.AddComponent((Component)AuthoredType.Of(type).Create());
            pending.Add((component, property.Value, componentPath, target));
        }
    }

    private void SetComponents(SceneObject target, JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Error(at, $"'set' expects an object of component types, found {ValueReader.Describe(value)}");
            return;
        }
        foreach (var property in value.EnumerateObject())
        {
            var componentPath = JsonPointer.Append(at, property.Name);
            // Matches the plain class name, case included. Nothing is created here: the fields are
            // queued against the component the object already has, and fields left out of "set"
            // are not touched.
            var component = target.Components.FirstOrDefault(c => c.GetType().Name == property.Name);
            if (component is null)
            {
                var has = string.Join(", ", target.Components.Select(c => c.GetType().Name));
                file.Error(componentPath, $"'{target.Name}' has no {property.Name} to set (it has: {(has.Length == 0 ? "none" : has)})", property.Name);
                continue;
            }
            pending.Add((component, property.Value, componentPath, target));
        }
    }

    private void ApplyParts(SceneObject target, JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Error(at, $"'parts' expects an object of part paths, found {ValueReader.Describe(value)}");
            return;
        }
        foreach (var property in value.EnumerateObject())
        {
            var partPath = JsonPointer.Append(at, property.Name);
            // Part paths lead down from the copy's root: a name that two parts share is ambiguous.
            string? problem = "a part path names children only";
            // Whole segments are compared: "../Door", "Arm/./Hand" and "/Arm" are refused, while
            // "Arm/Hand" and a name such as "a..b" go on to Resolve.
            var part = property.Name.Split('/').Any(p => p is "." or "..") || property.Name.StartsWith('/')
                ? null
                : file.Resolve(property.Name, target, out problem);
            if (part is null)
            {
                file.Error(partPath, $"'{target.Name}' has no single part '{property.Name}': {problem}");
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.Object)
            {
                file.Error(partPath, $"a part change must be a JSON object, found {ValueReader.Describe(property.Value)}");
                continue;
            }
            CheckKeys(property.Value, partPath, PartKeys, "a part change");
            // A part counts as an instance because it came with the copy, so "set" may change its
            // components.
            Apply(part, property.Value, partPath, isInstance: true, partOfEntry: true);
        }
    }

    private void AddChildren(SceneObject target, JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            file.Error(at, $"'children' expects a list of object entries, found {ValueReader.Describe(value)}");
            return;
        }
        // The index moves on even when an entry builds nothing, so paths keep matching the file:
        // the third child of an entry at "/objects/0" is "/objects/0/children/2".
        var index = 0;
        foreach (var child in value.EnumerateArray())
            BuildEntry(child, JsonPointer.Append(at, index++), target.Transform);
    }

    private void CheckKeys(JsonElement entry, string path, HashSet<string> allowed, string what)
    {
        // Goes through all keys instead of stopping at the first unknown one, so each gets its own
        // message at its own path.
        foreach (var property in entry.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
            {
                file.Error(JsonPointer.Append(path, property.Name),
                    $"{what} has no key '{property.Name}'{Suggestions.DidYouMean(property.Name, allowed)}; keys: {string.Join(", ", allowed)}");
            }
        }
    }
}
