/*
 * Runs the server command line and exits with the code it returns.
 */
using KickDuel.RoomServer;

return ServerCommandLine.Run(args, Console.Out, Console.Error);
