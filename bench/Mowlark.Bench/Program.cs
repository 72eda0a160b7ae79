using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

// "load" is the backend's load run; everything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "load") return await Mowlark.Bench.BackendLoad.Run(args);
// BenchmarkDotNet finds this project by searching the current folder, so it runs from the checkout's root; the
// artifacts still land in the folder it was started from.
var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(Environment.CurrentDirectory, "BenchmarkDotNet.Artifacts"));
var root = new DirectoryInfo(AppContext.BaseDirectory);
while (root != null && !File.Exists(Path.Combine(root.FullName, "Mowlark.sln"))) root = root.Parent;
if (root != null) Environment.CurrentDirectory = root.FullName;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
return 0;
