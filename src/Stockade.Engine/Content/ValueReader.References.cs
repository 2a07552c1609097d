/*
 * Turns names written in JSON into the layers, assets, templates and objects they stand for,
 * asking the content's loader or, for objects, the content file itself. Every method here
 * dereferences content, so none may be reached when a file is read without it. A method returns
 * false when the name cannot be used, and the caller then leaves the field as it was.
 */
using System.Text.Json;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Content;

/// <summary>
/// Values that name something of the content: layers of the project, data assets, templates and
/// objects of the same file.
/// </summary>
internal sealed partial class ValueReader
{
    private bool ReadLayerMask(JsonElement json, string path, string label, out object? value)
    {
        value = null;
        var project = content!.Loader.Project;
        // Only these two exact words are taken as a string; a single layer must still be written
        // as a list.
        if (json.ValueKind == JsonValueKind.String && json.GetString() is "Everything" or "Nothing")
            return Ok(json.GetString() == "Everything" ? LayerMask.Everything : LayerMask.Nothing, out value);
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(path, label, "a list of layer names, \"Everything\" or \"Nothing\"", json);
        var bits = 0;
        var ok = true;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // An item that is not a string gets -1, the same as an unknown name, so both are
            // reported by the branch below.
            var layer = item.ValueKind == JsonValueKind.String ? project.LayerIndex(item.GetString()!) : -1;
            if (layer < 0)
            {
                var hint = item.ValueKind == JsonValueKind.String ? Suggestions.DidYouMean(item.GetString()!, project.LayerNames) : "";
                Fail(JsonPointer.Append(path, index), label, "the name of a layer of the project", item, hint);
                ok = false;
            }
            else
            {
                // Layers 0 and 3 give binary 1001, which is 9; a layer listed twice sets the same
                // bit again, and an empty list leaves 0.
                bits |= 1 << layer;
            }
            index++;
        }
        // After a bad item this mask holds only the good layers. BindFields stores a failed value
        // only when content is null, so a partial mask does not reach the field.
        value = new LayerMask(bits);
        return ok;
    }

    private bool ReadAsset(JsonElement json, Type type, string path, string label, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String)
            return Fail(path, label, $"the path of a {type.Name} asset", json);
        var assetPath = json.GetString()!;
        var asset = content!.Loader.FindAsset(assetPath);
        if (asset is null)
        {
            file.Error(path, $"{label}: there is no asset '{assetPath}'{Suggestions.DidYouMean(assetPath, content.Loader.AssetPaths)}", label);
            return false;
        }
        // An asset of a derived type is accepted too.
        if (!type.IsInstanceOfType(asset))
        {
            file.Error(path, $"{label} expects a {type.Name} asset, but '{assetPath}' is a {asset.GetType().Name}", label);
            return false;
        }
        value = asset;
        return true;
    }

    private bool ReadTemplate(JsonElement json, Type type, string path, string label, out object? value)
    {
        value = null;
        // The type argument of the template type, the T that its root must carry, is used here
        // only for the message.
        var wanted = type.GetGenericArguments()[0];
        if (json.ValueKind != JsonValueKind.String)
            return Fail(path, label, $"the path of a template with a {wanted.Name}", json);
        var templatePath = json.GetString()!;
        // The path and label go along with the request; a null result counts as failure, and
        // nothing more is reported here.
        value = content!.Loader.TemplateReference(templatePath, type, content, path, label);
        return value is not null;
    }

    private bool ReadObjectReference(JsonElement json, Type type, bool nullable, string path, string label, out object? value)
    {
        value = null;
        // Checked before the JSON value itself, so even a well-formed path is refused in a data
        // asset.
        if (content!.Kind == ContentKind.Asset)
        {
            file.Error(path, $"{label}: a data asset is shared by every scene and cannot refer to an object of one", label);
            return false;
        }
        if (json.ValueKind != JsonValueKind.String)
            return Fail(path, label, $"the path of an object{(type == typeof(SceneObject) ? "" : $" with a {type.Name}")}", json);
        var objectPath = json.GetString()!;
        // The holder is passed along with the path, and problem supplies the reason quoted when no
        // object is found.
        var target = content.Resolve(objectPath, holder, out var problem);
        if (target is null)
        {
            // An optional reference is left out (or null) when there is none; a path must still lead somewhere.
            var optional = objectPath.Length == 0 && nullable ? "; leave the field out or write null for none" : "";
            file.Error(path, $"{label}: '{objectPath}' does not lead to an object: {problem}{optional}", label);
            return false;
        }
        if (type == typeof(SceneObject))
            return Ok(target, out value);
        if (type == typeof(Transform))
            return Ok(target.Transform, out value);
        // Takes the first component that is of the type or derives from it, so with several
        // matches their order on the object decides.
        var component = target.Components.FirstOrDefault(type.IsInstanceOfType);
        if (component is null)
        {
            var has = target.Components.Count == 0 ? "none" : string.Join(", ", target.Components.Select(c => c.GetType().Name));
            file.Error(path, $"{label} expects an object with a {type.Name}, but '{objectPath}' has no {type.Name} (it has: {has})", label);
            return false;
        }
        value = component;
        return true;
    }
}
