using BenchmarkDotNet.Running;
using Stockade.Bench;

// "whole" (default): whole-run figures of the engine core ("physics", "navigation" or "player" for one of them; "combat"
// for a level in full fight; "sound" for the synthesis and what playing costs; "recording" for
// what recording a run costs and how fast it plays back; "render"
// for the window's frame rate). "micro": BenchmarkDotNet's harness over
// the hot paths (pass any BenchmarkDotNet arguments after it, such as --filter *Dispatch*).
if (args.Length > 0 && args[0] == "micro")
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] == "navigation")
{
    Console.WriteLine(Stockade.Bench.Navigation.CrowdRun.Measure());
    return 0;
}
if (args.Length > 0 && args[0] == "render")
{
    // In a window (under xvfb-run where there is no display); see RenderRun.Usage for its options.
    return Stockade.Bench.Rendering.RenderRun.Run(args[1..], Console.Out);
}
if (args.Length > 0 && args[0] == "player")
{
    foreach (var line in Stockade.Bench.Player.PlayerRun.Measure())
        Console.WriteLine(line);
    return 0;
}
if (args.Length > 0 && args[0] == "combat")
{
    foreach (var line in Stockade.Bench.Combat.CombatRun.Measure(detail: args.Contains("--detail")))
        Console.WriteLine(line);
    return 0;
}
if (args.Length > 0 && args[0] == "sound")
{
    foreach (var line in Stockade.Bench.Sound.SoundRun.Measure())
        Console.WriteLine(line);
    return 0;
}
if (args.Length > 0 && args[0] == "recording")
{
    foreach (var line in Stockade.Bench.Replays.RecordingRun.Measure())
        Console.WriteLine(line);
    return 0;
}
if (args.Length > 0 && args[0] == "campaign")
{
    // The autoplayer through the campaign: "campaign [levels] [--detail]" (default 7).
    var levels = args.Length > 1 && int.TryParse(args[1], out var asked) ? asked : 7;
    foreach (var line in Stockade.Bench.Campaign.CampaignRun.Measure(levels, detail: args.Contains("--detail")))
        Console.WriteLine(line);
    return 0;
}
if (args.Length > 0 && args[0] == "physics")
{
    foreach (var line in Stockade.Bench.Physics.PhysicsRun.Measure())
        Console.WriteLine(line);
    return 0;
}
return WholeRun.Report(Console.Out);
