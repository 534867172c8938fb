/*
 * Passes the command line to GameApp.Run and returns its result as exit code.
 */
using Quorvane.App;

return GameApp.Run(args);
