// The dice check of /fair-dice/verify: everything runs here in the browser with WebCrypto, nothing
// is sent anywhere, so the page works the same saved to a player's device and opened offline.
"use strict";
// A click on the check button runs check, which has read parse the pasted text, compares the
// secret's hash with the commitment, then asks roller for each roll in turn. The wrapping function
// keeps these names out of the page's global scope.
(function () {
  // The server swaps the marker and its null for a JSON object when it loads the script, matching
  // the text exactly; even an added space would leave FORMAT null and make read throw.
  const FORMAT = /*format*/null;
  const ACCEPT = 252; // 252 = 42 * 6: bytes from 252 up are skipped so every face is as likely
  const $ = (id) => document.getElementById(id);
  const enc = new TextEncoder();

  function isHex(s, n) { return s.length === n && /^[0-9a-fA-F]+$/.test(s); }
  // The empty string passes, standing for a seat that sent no seed.
  function isSeed(s) { return s.length <= FORMAT.maxSeed && /^[A-Za-z0-9-]*$/.test(s); }
  // Call isHex first: a pair that is not hex parses to NaN, which the byte array would store as 0
  // without an error.
  function bytesOfHex(h) {
    const out = new Uint8Array(h.length / 2);
    for (let i = 0; i < out.length; i++) out[i] = parseInt(h.substr(2 * i, 2), 16);
    return out;
  }
  // Padding keeps two digits per byte, so 10 becomes "0a"; without it a hash could come out
  // shorter than 64 digits and fail to match.
  function hexOf(buf) { return Array.from(new Uint8Array(buf), (b) => b.toString(16).padStart(2, "0")).join(""); }

  // The same lines the app writes: the heading, then "name: value" lines.
  function read(text) {
    // Carriage returns, indentation and blank lines are dropped, so a paste that picked them up
    // still reads the same.
    const lines = text.replace(/\r/g, "").split("\n").map((l) => l.trim()).filter((l) => l.length > 0);
    if (lines.length === 0 || lines[0] !== FORMAT.heading) return { error: "This is not a dice proof: it must start with \u201c" + FORMAT.heading + "\u201d." };
    // Null marks a required line not yet seen, while match is optional. A repeated name overwrites
    // the earlier value, except seeds, which collect in order because that order enters the HMAC
    // message.
    const p = { match: "", commitment: null, secret: null, seeds: [], rolls: null };
    for (const line of lines.slice(1)) {
      // Splits at the first colon, so a value may hold more of them.
      const colon = line.indexOf(":");
      if (colon < 0) return { error: "The line \u201c" + line.slice(0, 40) + "\u201d is not a name and a value." };
      const key = line.slice(0, colon).trim(), value = line.slice(colon + 1).trim();
      if (key === FORMAT.match) p.match = value;
      else if (key === FORMAT.commitment) p.commitment = value.toLowerCase();
      else if (key === FORMAT.secret) p.secret = value.toLowerCase();
      else if (key === FORMAT.seed) p.seeds.push(value);
      else if (key === FORMAT.rolls) p.rolls = value;
      else return { error: "The proof has a line it does not know: \u201c" + line.slice(0, 40) + "\u201d." };
    }
    if (p.commitment === null || !isHex(p.commitment, 64)) return { error: "The commitment must be 64 hex digits." };
    if (p.secret === null || !isHex(p.secret, 64)) return { error: "The secret must be 64 hex digits." };
    if (p.seeds.length === 0 || p.seeds.length > FORMAT.maxSeeds || !p.seeds.every(isSeed)) return { error: "The seeds are not valid." };
    if (p.rolls === null || !/^[1-6]*$/.test(p.rolls)) return { error: "The rolls must be digits from 1 to 6." };
    return { proof: p };
  }

  // Roll n: the first byte below 252 of HMAC-SHA256(secret, "kavro-dice\n" + seeds + "\n" + n (8 bytes) + round (4 bytes)), mod 6, plus 1.
  async function roller(secretHex, seeds) {
    const key = await crypto.subtle.importKey("raw", bytesOfHex(secretHex), { name: "HMAC", hash: "SHA-256" }, false, ["sign"]);
    // The line breaks keep seed boundaries distinct: "ab", "c" and "a", "bc" give different
    // messages.
    const prefix = enc.encode("kavro-dice\n" + seeds.join("\n") + "\n");
    return async function (n) {
      const msg = new Uint8Array(prefix.length + 12);
      msg.set(prefix);
      const view = new DataView(msg.buffer);
      // DataView writes big-endian unless told otherwise, and setBigUint64 takes a BigInt, not a
      // plain number. The count n starts at 0.
      view.setBigUint64(prefix.length, BigInt(n));
      // A digest whose 32 bytes are all 252 or more yields no face; the new round number changes
      // the message, where repeating the same one would loop forever.
      for (let round = 0; ; round++) {
        view.setUint32(prefix.length + 8, round);
        const mac = new Uint8Array(await crypto.subtle.sign("HMAC", key, msg));
        // Byte 253 is passed over, and byte 100 gives 100 % 6 + 1 = 5. Without the limit, faces 1
        // to 4 would each have 43 byte values and faces 5 and 6 just 42.
        for (const b of mac) if (b < ACCEPT) return (b % 6) + 1;
      }
    };
  }

  function cell(row, text, cls) {
    const td = document.createElement("td");
    td.textContent = text;
    if (cls) td.className = cls;
    row.appendChild(td);
  }

  async function check() {
    const verdict = $("verdict"), body = $("rolls-body");
    // Rows from an earlier check go first, since the new ones reuse the same "roll-" ids.
    body.textContent = "";
    $("summary").hidden = true;
    verdict.className = "lead";
    if (!(window.crypto && crypto.subtle)) {
      verdict.textContent = "This browser offers no WebCrypto here: open the page over https, or saved on your device.";
      verdict.className = "lead error";
      return;
    }
    const got = read($("proof").value);
    if (got.error) { verdict.textContent = got.error; verdict.className = "lead error"; return; }
    const p = got.proof;
    // Hashes the 32 decoded bytes, not the hex text. Both sides of the comparison below are lower
    // case, because read lowered the commitment.
    const hash = hexOf(await crypto.subtle.digest("SHA-256", bytesOfHex(p.secret)));
    const promised = hash === p.commitment;
    $("match").textContent = p.match || "(none)";
    $("commitment-check").textContent = promised
      ? "SHA-256 of the secret is the commitment: " + hash
      : "SHA-256 of the secret is " + hash + ", not the commitment " + p.commitment;
    $("commitment-check").className = promised ? "ok" : "error";
    $("seeds").textContent = p.seeds.map((s, i) => (i + 1) + ". " + (s || "(none sent)")).join("  ");
    const roll = await roller(p.secret, p.seeds);
    let first = -1;
    for (let i = 0; i < p.rolls.length; i++) {
      // Digits become numbers by character code ("4" is 52, less 48). Awaiting each roll before
      // the next keeps the table in roll order.
      const received = p.rolls.charCodeAt(i) - 48, computed = await roll(i);
      const same = received === computed;
      const tr = document.createElement("tr");
      tr.className = same ? "same" : "differs";
      tr.id = "roll-" + (i + 1);
      cell(tr, String(i + 1), "face");
      cell(tr, String(received));
      cell(tr, String(computed));
      cell(tr, same ? "\u2713 the same" : "\u2717 differs", same ? "ok" : "error");
      if (!same && first < 0) { first = i; tr.classList.add("first"); }
      body.appendChild(tr);
    }
    $("summary").hidden = false;
    // The commitment is judged first, because matching rolls prove nothing when the secret is not
    // the one promised.
    if (!promised) verdict.textContent = "The secret is not the one committed to before the first roll: these dice are not proven.";
    else if (first >= 0) verdict.textContent = "Roll " + (first + 1) + " differs: it was received as " + p.rolls[first] + ", the secret and seeds give " + body.children[first].children[2].textContent + ".";
    else verdict.textContent = "All " + p.rolls.length + " rolls are the ones the secret and the seeds give.";
    verdict.className = promised && first < 0 ? "lead ok" : "lead error";
    // Holds the first differing roll counted from 1, or "0" when none differs.
    verdict.dataset.first = String(first + 1);
    if (first >= 0) $("roll-" + (first + 1)).scrollIntoView({ block: "center" });
  }

  // check is async, so its errors arrive as a rejected promise; without this catch the verdict
  // would stay without an explanation.
  $("check").addEventListener("click", () => { check().catch((e) => { $("verdict").textContent = "The check stopped: " + e; $("verdict").className = "lead error"; }); });
})();
