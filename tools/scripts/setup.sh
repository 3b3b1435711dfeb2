# Sourced by ./run, ./test and ./dev: makes sure the machine has what the game needs.
# On Debian as root it installs what is missing; elsewhere it names it and stops.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

need_debian_packages() {
  local wanted=("$@") missing=()
  for p in "${wanted[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ -f /etc/debian_version ] && [ "$(id -u)" = 0 ]; then
    echo "Installing: ${missing[*]}" >&2
    if ! DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1; then
      apt-get update -qq >/dev/null 2>&1
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
    fi
  else
    echo "Missing system packages: ${missing[*]}" >&2
    if [ -f /etc/debian_version ]; then
      echo "Install them with: sudo apt-get install ${missing[*]}" >&2
    else
      echo "Install the equivalents with your system's package manager (see README.md)." >&2
    fi
    exit 1
  fi
}

RUNTIME_PACKAGES=(fonts-mplus fonts-noto-cjk libfontconfig1 libx11-6 libxext6 libxcursor1 libxrandr2 libxi6 libxss1 libxkbcommon0 libgl1 libegl1)
TEST_PACKAGES=(xvfb xdotool x11-utils imagemagick openssl tzdata zenity)

require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET SDK 10 is needed: https://dotnet.microsoft.com/download" >&2
    exit 1
  fi
}

build() {
  require_dotnet
  dotnet build "$ROOT/Sorvell.slnx" -c "${CONFIG:-Debug}" -v q -nologo -clp:NoSummary "$@"
}
