/*
 * Provides a bare ITrigger marker component that a test can attach to a volume.
 */
using Engine.Core;
using Halvrick.Utils;

namespace Game.Tests.Vehicles.Assembly;

internal sealed class TestTrigger : Behaviour, ITrigger
{
}
