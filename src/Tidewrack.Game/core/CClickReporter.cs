using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.</summary>
public class CClickReporter : Component
{
}
