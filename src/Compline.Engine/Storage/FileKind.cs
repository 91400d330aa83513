// What a path names on disk, looked at without following a final link.
using System.Runtime.InteropServices;

namespace Compline.Engine;

public enum FileKind { Missing, Regular, Directory, Link, CharacterDevice, BlockDevice, Fifo, Socket, Other }
