/*
 * Runs the host with the command-line arguments; what CommandLine.Run returns becomes the process
 * exit code.
 */
using TreatmentRoom.Desktop;

return CommandLine.Run(args);
