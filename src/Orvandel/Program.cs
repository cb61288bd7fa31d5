/*
 * Starts the program; the command line's result becomes the exit code.
 */
using Orvandel;

return GameCommandLine.Run(args, Launcher.Run);
