/*
 * Ends the level as lost, since the base class's Finish reads Success as false.
 */
using System.Globalization;
using Analytics;
using Level;
using Level.Data;
using Utils;

namespace UI.Windows;

public class LoseWindow : LevelResultWindow, IUiWindow<LoseWindow>
{
    protected override bool Success => false;
}
