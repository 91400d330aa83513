// How serious a log line is.
namespace Compline.Engine;

public enum LogLevel { Info, Warning, Error }
