/*
 * Calls StartAhead before Run, whose result becomes the process exit code.
 */
using Vantrel.Launch;

GameLauncher.StartAhead(args);
return GameLauncher.Run(args, Console.Out, Console.Error);
