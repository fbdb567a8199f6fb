namespace Timberhex.Platform.Rendering;

/// <summary>Where particles live once emitted: moving with their system's transform, or left behind in the world.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
