using BenchmarkDotNet.Running;
using Stockade.Bench;
using Stockade.Bench.Results;

// "whole" (default): whole-run figures of the engine core ("physics", "navigation" or "player" for one of them; "combat"
// for a level in full fight and how it grows with the crowd; "sound" for the synthesis and what playing costs; "recording" for
// what recording a run costs and how fast it plays back; "campaign" for the autoplayer through the levels; "render"
// for the window's frame rate in play). "micro": BenchmarkDotNet's harness over
// the hot paths (pass any BenchmarkDotNet arguments after it, such as --filter *Dispatch*).
// Every mode but "micro" ends with its figures against those saved in bench/results/<mode>.json
// and saves its own there; --no-save compares without saving.
if (args.Length > 0 && args[0] == "micro")
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
    return 0;
}
var save = !args.Contains("--no-save");
args = args.Where(a => a != "--no-save").ToArray();
var mode = args.Length > 0 ? args[0] : "whole";
var figures = new Figures(mode);
var code = 0;
switch (mode)
{
    case "navigation":
        Console.WriteLine(Stockade.Bench.Navigation.CrowdRun.Measure(figures));
        break;
    case "render":
        // In a window (under xvfb-run where there is no display); see RenderRun.Usage for its options.
        code = Stockade.Bench.Rendering.RenderRun.Run(args[1..], Console.Out, figures);
        break;
    case "player":
        Print(Stockade.Bench.Player.PlayerRun.Measure(figures));
        break;
    case "combat":
        // "combat [--walkers N] [--detail]": N walkers alone (default: 1,000, then the scaling table).
        var walkers = args.SkipWhile(a => a != "--walkers").Skip(1).FirstOrDefault() is { } n && int.TryParse(n, out var asked) && asked > 0
            ? asked
            : (int?)null;
        Print(Stockade.Bench.Combat.CombatRun.Measure(figures, walkers, detail: args.Contains("--detail")));
        break;
    case "sound":
        Print(Stockade.Bench.Sound.SoundRun.Measure(figures));
        break;
    case "recording":
        Print(Stockade.Bench.Replays.RecordingRun.Measure(figures));
        break;
    case "campaign":
        // The autoplayer through the campaign: "campaign [levels] [--detail]" (default 7).
        var levels = args.Length > 1 && int.TryParse(args[1], out var wanted) ? wanted : 7;
        Print(Stockade.Bench.Campaign.CampaignRun.Measure(levels, figures, detail: args.Contains("--detail")));
        break;
    case "physics":
        Print(Stockade.Bench.Physics.PhysicsRun.Measure(figures));
        break;
    case "whole":
        code = WholeRun.Report(Console.Out, figures);
        break;
    default:
        Console.WriteLine("modes: whole (default), physics, navigation, player, combat, sound, recording, campaign, render, micro; --no-save");
        return 2;
}
if (code == 0 && figures.All.Count > 0)
    BaselineFile.Compare(figures, Console.Out, save);
return code;

static void Print(IEnumerable<string> lines)
{
    foreach (var line in lines)
        Console.WriteLine(line);
}
