using System.Diagnostics;
using System.Text.Json;
using Decant.Bench;

// Measured figures, printed as ratios on this machine. Run: dotnet run -c Release --project bench/Decant.Bench
var only = args.Length > 0 ? args[0] : null;
if (only == "parse-cold") { CatalogueBench.Cold(); return 0; } // the cold figure's own fresh process
if (only == WindowBench.MinimalLoopArg) return WindowBench.MinimalLoop();
var report = new Report();
// Launches first: separate processes in a window, nothing of this process in them.
if (only is null or "launch") LaunchBench.Run(report);
// Start-up next: the pictures and sounds it makes are kept for the rest of the process.
if (only is null or "startup") StartupBench.Run(report);
if (only is null or "parse") CatalogueBench.Run(report);
if (only is null or "scale") CatalogueScaleBench.Run(report);
if (only is null or "solve") SolverBench.Run(report);
if (only is null or "hint") HintBench.Run(report);
if (only is null or "daily") DailyBench.Run(report);
if (only is null or "build") CatalogueBuildBench.Run(report);
if (only is null or "frame") FrameBench.Run(report);
if (only is null or "draw") DrawBench.Run(report);
if (only is null or "taps") TapAllocBench.Run(report);
if (only is null or "window" or "idle") WindowBench.Run(report);
if (only is null or "mix") MixBench.Run(report);
if (only == "alloc") AllocProbe.Run(report);
report.Print();
return 0;
