/*
 * Runs KestrowApp.Run, whose return value becomes the process exit code.
 */
using Kestrow.Desktop;

return KestrowApp.Run(args, Console.Out, Console.Error);
