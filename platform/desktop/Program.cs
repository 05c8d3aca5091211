using TreatmentRoom.Desktop;

// First of all: on Windows the program has no console of its own, so output goes to the one it was started from.
ParentConsole.Attach();
return CommandLine.Run(args);
