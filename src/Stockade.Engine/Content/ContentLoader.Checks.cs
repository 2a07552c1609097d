using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// The checks that run once every file is read and built, in this order: template references
/// against their roots, required fields, injected fields against the scene's bindings, each data
/// asset's, record's and component's own checks, and the start scene. Each problem goes to the file
/// it is in.
/// </summary>
public sealed partial class ContentLoader
{
    /// <summary>Template fields, each checked against its template's root once every template is built.</summary>
    private readonly List<(TemplateAsset Asset, Type Wanted, ContentFile File, string Path, string Label)> templateChecks = [];

    /// <summary>Templates that the game creates copies of at run time, which are checked like scenes.</summary>
    private readonly HashSet<TemplateAsset> spawnable = [];

    private readonly List<(IValidatedRecord Record, ContentFile File, string Path, string Owner)> recordChecks = [];

    /// <summary>Checks <paramref name="record"/> once all content is read and its references are set.</summary>
    internal void CheckLater(IValidatedRecord record, ContentFile file, string path, string owner) =>
        recordChecks.Add((record, file, path, owner));

    private void Check(ContentLibrary library, HashSet<DataAsset> failedAssets)
    {
        CheckTemplateReferences();
        CheckRequiredFields();
        CheckInjection();
        CheckAssets(library, failedAssets);
        CheckRecords(library);
        CheckComponents(library);
        CheckStartScene();
    }

    private void CheckTemplateReferences()
    {
        foreach (var (asset, wanted, file, at, label) in templateChecks)
        {
            if (asset.State != TemplateAsset.BuildState.Built)
                continue;
            var fits = wanted == typeof(SceneObject) || wanted == typeof(Transform) ||
                       asset.Root.Components.Any(wanted.IsInstanceOfType);
            if (!fits)
            {
                var has = string.Join(", ", asset.Root.Components.Select(c => c.GetType().Name));
                file.Error(at, $"{label} expects a template with a {wanted.Name} on its root, but '{asset.Path}' has {(has.Length == 0 ? "no components" : has)}", label);
            }
        }
    }

    /// <summary>
    /// Non-nullable references left unset, in every scene and in every template that the game
    /// creates copies of at run time (other templates are checked through the scenes they are in).
    /// </summary>
    private void CheckRequiredFields()
    {
        foreach (var (asset, file, _, path) in assets.Values)
            CheckRequired(asset, file, path, $"asset '{asset.Path}'");
        foreach (var (scene, file) in scenes.Values)
            CheckRequired(file);
        foreach (var (asset, file) in templates.Values)
        {
            if (spawnable.Contains(asset) && asset.State == TemplateAsset.BuildState.Built)
                CheckRequired(file);
        }
    }

    private void CheckRequired(ContentFile file)
    {
        if (!builders.TryGetValue(file, out var builder))
            return;
        foreach (var o in builder.Objects)
        {
            foreach (var component in o.Components)
                CheckRequired(component, file, o.EntryPath ?? "", $"'{o.Transform.HierarchyPath()}'");
        }
    }

    private static void CheckRequired(object target, ContentFile file, string path, string where)
    {
        var type = target.GetType();
        foreach (var field in AuthoredType.Of(type).Fields)
        {
            if (field.Required && field.Field.GetValue(target) is null)
                file.Error(path, $"{type.Name}.{field.Name} must be set (on {where})", type.Name);
        }
    }

    /// <summary>
    /// Every injected field of a scene's objects has something its installers bind, or the
    /// engine's services (those of a platform in memory, which has every service but a settings
    /// panel, and what the content's service installers bind over them).
    /// </summary>
    private void CheckInjection()
    {
        var services = Container.ForServices(Services.Platform.InMemory(), Types.ServiceInstallers);
        foreach (var (_, file) in scenes.Values)
        {
            if (!builders.TryGetValue(file, out var builder) || file.HasErrors)
                continue;
            var container = Container.Detached(services);
            foreach (var o in builder.Objects)
            {
                foreach (var installer in o.Components.OfType<SceneInstaller>())
                {
                    try
                    {
                        installer.InstallBindings(container);
                    }
                    catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
                    {
                        file.Error(o.EntryPath ?? "", $"{installer.GetType().Name} cannot install its bindings: {e.Message}");
                    }
                }
            }
            foreach (var o in builder.Objects)
            {
                foreach (var component in o.Components)
                {
                    foreach (var field in container.MissingBindings(component.GetType()))
                    {
                        file.Error(o.EntryPath ?? "",
                            $"{Container.MissingBindingMessage(component.GetType(), field)} (on '{o.Transform.HierarchyPath()}')",
                            component.GetType().Name);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Each data asset's own checks. An asset whose fields had mistakes is not checked further: its
    /// checks would only repeat them.
    /// </summary>
    private void CheckAssets(ContentLibrary library, HashSet<DataAsset> failedAssets)
    {
        foreach (var (asset, file, _, path) in assets.Values.Where(a => !failedAssets.Contains(a.Asset)))
            Guard(file, () => asset.Validate(new ContentValidation(library, message => file.Error(path, message, asset.GetType().Name))));
    }

    /// <summary>Each record that checks itself, at its place in its file.</summary>
    private void CheckRecords(ContentLibrary library)
    {
        foreach (var (record, file, path, owner) in recordChecks)
            Guard(file, () => record.Validate(new ContentValidation(library, message => file.Error(path, message, owner))));
    }

    /// <summary>
    /// Components that check themselves, once everything is bound: every one in every scene and
    /// template, template copies at their place in the file that holds them.
    /// </summary>
    private void CheckComponents(ContentLibrary library)
    {
        foreach (var (file, builder) in builders)
        {
            foreach (var o in builder.Objects)
            {
                foreach (var component in o.Components)
                {
                    if (component is not IValidatedRecord validated || builder.FailedTargets.Contains(component))
                        continue;
                    var owner = component.GetType().Name;
                    var where = $" (on '{o.Transform.HierarchyPath()}')";
                    Guard(file, () => validated.Validate(new ContentValidation(library,
                        message => file.Error(o.EntryPath ?? "", $"{owner}: {message}{where}", owner))));
                }
            }
        }
    }

    /// <summary>The game opens with the project's start scene, so it must be there.</summary>
    private void CheckStartScene()
    {
        var name = Project.StartScene;
        if (scenes.ContainsKey(name))
            return;
        var file = files.FirstOrDefault(f => f.Kind == ContentKind.Project);
        var problem = name.Length == 0
            ? "\"startScene\" must name a scene; it is empty"
            : $"the start scene '{name}' does not exist: there is no scenes/{name}.json{Suggestions.DidYouMean(name, scenes.Keys)}";
        if (file is null)
            Fail(Path.Join(displayRoot, "project.json").Replace('\\', '/'), problem + " (there is no project.json to name another)");
        else
            file.Error(file.Root.ValueKind == JsonValueKind.Object && file.Root.TryGetProperty("startScene", out _) ? "/startScene" : "", problem);
    }
}
