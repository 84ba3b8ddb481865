/*
 * Launches the built app repeatedly and prints how soon the menu responded and how long the
 * process lived. The first pass gives each run its own data directory; the second shares one
 * directory between its runs. RunOnce takes the menu time from the app's own output and the total
 * from a stopwatch, and Median condenses both lists.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

// Starts the real app (Release build) several times and reads how long after process start the menu ran its
// first frame, with and without the first-launch consent dialog. Run under a display:
//   dotnet build -c Release src/Cellblock && xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/StartupBench [-- runs]
int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
string root = FindRoot();
string app = Path.Combine(root, "src", "Cellblock", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Cellblock.exe" : "Cellblock");
if (!File.Exists(app))
{
    Console.Error.WriteLine($"StartupBench: {app} not found; build it first with: dotnet build -c Release src/Cellblock");
    return 2;
}
string data = Directory.CreateTempSubdirectory("cellblock-startup-").FullName;
try
{
    Console.WriteLine($"StartupBench: {runs} runs of '{app} --scene Menu --frames 1', {Environment.ProcessorCount} cores");
    foreach (bool firstLaunch in new[] { true, false })
    {
        var menu = new List<double>();
        var total = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string dir = Path.Combine(data, firstLaunch ? $"fresh{i}" : "kept");
            var (menuMs, wallMs) = RunOnce(app, dir);
            // A run that printed no menu time still counts in total, so menu can be shorter than
            // runs.
            if (menuMs is { } m) menu.Add(m);
            total.Add(wallMs);
        }
        string label = firstLaunch ? "first launch (consent dialog)" : "later launch (menu at once)";
        // Max throws on an empty list, so NaN is printed when no run reported.
        Console.WriteLine($"{label,-32} menu interactive: median {Median(menu):0} ms, max {(menu.Count > 0 ? menu.Max() : double.NaN):0} ms; " +
                          $"process start to exit: median {Median(total):0} ms ({menu.Count}/{runs} runs reported)");
    }
    return 0;
}
finally
{
    // In the finally block, so the temporary data of all runs goes even when a launch throws.
    Directory.Delete(data, recursive: true);
}

static (double? menuMs, double wallMs) RunOnce(string app, string dataDir)
{
    var info = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (string a in new[] { "--data-dir", dataDir, "--scene", "Menu", "--frames", "1" }) info.ArgumentList.Add(a);
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(info)!;
    // Output is drained before WaitForExit, because a child blocked on a full pipe would never
    // exit.
    string output = p.StandardOutput.ReadToEnd();
    p.StandardError.ReadToEnd();
    p.WaitForExit();
    double wall = clock.Elapsed.TotalMilliseconds;
    var match = Regex.Match(output, @"Menu interactive after (\d+) ms");
    return (match.Success ? double.Parse(match.Groups[1].Value) : null, wall);
}

static double Median(List<double> xs)
{
    if (xs.Count == 0) return double.NaN;
    var s = xs.Order().ToList();
    // Five values give the one at index 2; four give the mean of those at 1 and 2.
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static string FindRoot()
{
    // Climbs from the binary's folder to the one holding Cellblock.slnx; past the drive root dir
    // is null and the current directory is used.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cellblock.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
