namespace Engine;

/// <summary>
/// A component that exists only to be seen or heard: renderers, particle systems, sound sources, cameras, lights.
/// A host that draws nothing (a match server) copies templates without them, see
/// <see cref="EngineObject.InstantiateWithoutPresentation"/>; nothing of the simulation may depend on one.
/// </summary>
public interface IPresentationComponent;
