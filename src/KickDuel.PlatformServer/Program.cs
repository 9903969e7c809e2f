/*
 * Hands the arguments and console streams to PlatformCommandLine, whose result becomes the exit
 * code.
 */
using KickDuel.PlatformServer;

return await PlatformCommandLine.RunAsync(args, Console.Out, Console.Error);
