/*
 * Hands the command line to Entry.RunAsync and returns its result as the exit code.
 */
using Marksman.Server;

return await Entry.RunAsync(args);
