// A store or settings file whose name is held by something that is not a regular file (a
// directory, a device, a FIFO, a socket): the host reports it and stops rather than read,
// move or replace it.
namespace Compline.Engine;

public sealed class StoreRefusedException(string message) : IOException(message);
