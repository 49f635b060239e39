using System.Globalization;
using System.Text.RegularExpressions;

namespace Utils;

/// <summary>Which components of a time span <see cref="FormatExtensions.ExtractValues"/> gives, in this order.</summary>
public enum DateTimeFormat
{
    DHMS = 0,
    DHM = 1,
    DH = 2,
    D = 3,
    HMS = 4,
    HM = 5,
    H = 6,
    MS = 7,
    M = 8,
    S = 9,
}
