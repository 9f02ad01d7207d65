/*
 * Hands the arguments to CommandLine.Run, whose result becomes the exit code.
 */
using Cradle;

return CommandLine.Run(args);
