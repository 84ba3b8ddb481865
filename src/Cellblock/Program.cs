using Cellblock;

// Init, run the frame loop (update and draw), shut down.
using var app = App.Init(args, out int exitCode);
if (app == null) return exitCode;
return app.Run();
