# Sourced by the measuring scripts (from the repository root): sets $bin to the game to run, MOWLARK_BIN
# when set (another build, to compare builds in one session), else this tree's Release build, made first.
bin="${MOWLARK_BIN:-}"
if [ -z "$bin" ]; then
  dotnet build src/Mowlark.Desktop -c Release --nologo -v quiet >/dev/null
  bin=src/Mowlark.Desktop/bin/Release/net10.0/mowlark.dll
fi
