/*
 * Names the filter response that Dsp.Filter applies and Drums.Noise picks.
 */
namespace HaulRoad.ContentGen.Sound;

internal enum FilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
}
