# Sourced by ./play, ./test and ./bench: the Debian packages the game (and its tests) need at run time,
# the .NET SDK check, and a quiet build.
# As root missing packages are installed; otherwise the one apt-get line that is needed is printed.

# The fonts are no system package: they ship in game/assets/fonts (scripts/make-fonts rebuilds them).
runtime_packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1
  libxcursor1 libxi6 libicu72 libpulse0 libasound2)
test_packages=(pulseaudio pulseaudio-utils sox xdotool xclip openbox x11-utils strace)

# ensure_packages pkg...: returns non-zero when something is missing and cannot be installed.
ensure_packages() {
  local missing=()
  local p
  for p in "$@"; do
    if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$p")
    fi
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -ne 0 ]; then
    echo "Some system packages are missing. Install them with:" >&2
    echo "  sudo apt-get install -y --no-install-recommends ${missing[*]}" >&2
    return 1
  fi
  echo "Installing ${missing[*]} ..." >&2
  export DEBIAN_FRONTEND=noninteractive
  if ! apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1; then
    apt-get update -qq >/dev/null && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  fi
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK (dotnet) is needed: https://dot.net" >&2
    return 1
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# quiet_build project: builds in Release and prints the compiler's output only when the build fails.
quiet_build() {
  local output
  if ! output=$(dotnet build "$1" -c Release -nologo -v quiet 2>&1); then
    echo "$output" >&2
    return 1
  fi
}
