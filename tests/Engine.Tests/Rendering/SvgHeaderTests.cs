/*
 * Pins down what SvgHeader.ReadText takes from the root tag of an SVG: its size, and a pivot as
 * fractions of that size. Good headers go through one theory and unusable ones through another,
 * which expects a FormatException.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class SvgHeaderTests
{
    /// <summary>
    /// With only height 50 and a 200 x 100 viewBox, the width follows the aspect: 50 * 200 / 100 =
    /// 100. A viewBox origin shifts the pivot: 0 in a box starting at -100 and 200 wide gives (0 +
    /// 100) / 200 = 0.5.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='120' height='80'/>", 120, 80, 0.5, 0.5)]
    [InlineData("<svg width='120px' height='80px'/>", 120, 80, 0.5, 0.5)]
    [InlineData("<svg viewBox='0 0 300 150'/>", 300, 150, 0.5, 0.5)]
    [InlineData("<svg width='100%' height='100%' viewBox='-10 -10 40 20'/>", 40, 20, 0.5, 0.5)]
    [InlineData("<svg height='50' viewBox='0 0 200 100'/>", 100, 50, 0.5, 0.5)]
    // Pivot from the top-left in drawing units; the result is measured from the bottom-left.
    [InlineData("<svg width='200' height='100' data-pivot='50 100'/>", 200, 100, 0.25, 0)]
    [InlineData("<svg width='400' height='200' viewBox='0 0 200 100' data-pivot='100 25'/>", 400, 200, 0.5, 0.75)]
    [InlineData("<svg viewBox='-100 -50 200 100' data-pivot='0,0'/>", 200, 100, 0.5, 0.5)]
    [InlineData("<?xml version='1.0'?><!DOCTYPE svg PUBLIC '-//W3C//DTD SVG 1.1//EN' 'http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd'><!-- art --><svg width='10' height='20'><rect/></svg>", 10, 20, 0.5, 0.5)]
    public void ReadsSizeAndPivot(string svg, float w, float h, float px, float py)
    {
        var info = SvgHeader.ReadText(svg);
        Assert.Equal(w, info.Width, 3);
        Assert.Equal(h, info.Height, 3);
        Assert.Equal(px, info.Pivot.X, 3);
        Assert.Equal(py, info.Pivot.Y, 3);
    }

    /// <summary>
    /// Percentages give no size without a viewBox to fall back on, and a pivot needs two numbers.
    /// </summary>
    [Theory]
    [InlineData("<html/>")]
    [InlineData("<svg/>")]
    [InlineData("<svg width='100%' height='100%'/>")]
    [InlineData("<svg width='0' height='10'/>")]
    [InlineData("<svg viewBox='0 0 10'/>")]
    [InlineData("<svg width='10' height='10' data-pivot='5'/>")]
    [InlineData("<svg width='abc' height='10'/>")]
    public void RejectsUnusableHeaders(string svg)
    {
        Assert.Throws<FormatException>(() => SvgHeader.ReadText(svg));
    }
}
