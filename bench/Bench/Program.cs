/*
 * Runs the paced settings drag when asked by name, otherwise hands the arguments to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "settings-drag")
    DorvaneTour.Bench.Settings.SettingsDrag.Run(args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "settings-drag"));
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
