/*
 * Ordered by severity, because Log compares levels with its console threshold.
 */
namespace Morrowfen.Engine;

public enum LogLevel { Info, Warning, Error }
