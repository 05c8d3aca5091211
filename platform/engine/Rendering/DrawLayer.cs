/*
 * Tells items placed through the camera from those of the UI canvases.
 */
namespace TreatmentRoom.Engine;

public enum DrawLayer : byte { World, Ui }
