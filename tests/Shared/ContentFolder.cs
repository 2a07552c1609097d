namespace Stockade.Tests.Shared;

/// <summary>Writes a small content folder from inline JSON, loads it and removes it again.</summary>
internal static class ContentFolder
{
    /// <summary>Loads the files (paths inside the content folder, JSON text); <paramref name="project"/> is used when they hold no project file.</summary>
    public static ContentLibrary Load(TypeRegistry types, string project, IEnumerable<(string Path, string Json)> files)
    {
        var directory = Path.Combine(Path.GetTempPath(), "stockade-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            var list = files.ToList();
            if (!list.Any(f => f.Path == "project.json"))
            {
                File.WriteAllText(Path.Combine(directory, "project.json"), project);
                // Content must hold the scene it starts with; a fixture about something else gets an empty one.
                var start = System.Text.Json.JsonDocument.Parse(project).RootElement.TryGetProperty("startScene", out var name)
                    ? name.GetString()!
                    : "Start";
                if (!list.Any(f => f.Path == $"scenes/{start}.json"))
                    list.Add(($"scenes/{start}.json", """{ "objects": [] }"""));
            }
            foreach (var (path, json) in list)
            {
                var full = Path.Combine(directory, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, json);
            }
            return ContentLoader.Load(directory, types, displayRoot: "content");
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
