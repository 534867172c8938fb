/*
 * Types a callback taking one value; a handler of object also serves string.
 */
namespace Quorvane.Common;

public delegate void ArgumentTask<in T>(T argument);
