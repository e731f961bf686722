/*
 * Decides whether Logger.Exception writes a second entry with the exception itself.
 */
namespace Brellin;

public enum ExceptionSeverity
{
    Error = 0,
    Warn = 1,
}
