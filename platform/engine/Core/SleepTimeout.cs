/*
 * Selects the display's sleep behaviour; Screen calls KeepAwake only for NeverSleep.
 */
namespace TreatmentRoom.Engine;

public enum SleepTimeout { SystemSetting, NeverSleep }
