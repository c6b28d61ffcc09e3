using Knockabout.Engine.Settings;

namespace Knockabout.Game.UI;

/// <summary>One stored player setting: a whole number in a range, with its default.</summary>
public sealed record PlayerSetting(string Key, int Default, int Min, int Max)
{
    /// <summary>The stored value; a value outside the range (a hand-edited file) reads as the nearest allowed one.</summary>
    public int Read(SettingsStore store) => Math.Clamp(store.GetInt(Key, Default), Min, Max);

    public void Write(SettingsStore store, int value) => store.SetInt(Key, Math.Clamp(value, Min, Max));

    public bool IsOn(SettingsStore store) => Read(store) != 0;
}
