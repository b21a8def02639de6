// Runs the server host and returns its result as the exit code.
return await Kavro.Server.ServerHost.RunAsync(args);
