/*
 * Passes the arguments to AppMain, whose result becomes the exit code.
 */
using Rickshaw.App;

return AppMain.Run(args);
