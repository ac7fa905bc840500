/*
 * Hands the command-line arguments to GameProgram.Run and returns its result.
 */
using Vespal.Desktop;

return GameProgram.Run(args);
