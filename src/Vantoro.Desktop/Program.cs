using Vantoro.Desktop;

return CommandLine.Run(args);
