// The game's display: draws the frames the game sends, plays its sounds, opens its web pages and sends
// the player's input back. Frames are binary (see FrameWriter.cs); everything else is JSON.
'use strict';

(() => {
  const token = new URLSearchParams(location.search).get('token') || '';
  const canvas = document.getElementById('screen');
  const ctx = canvas.getContext('2d', { alpha: false });
  const notice = document.getElementById('notice');
  const browser = document.getElementById('browser');
  const browserFrame = document.getElementById('browser-frame');
  const browserAddress = document.getElementById('browser-address');

  // The first byte of every draw command. The numbers are part of the frame format, so they have
  // to change together with the writer.
  const Op = { Sprite: 1, FilledImage: 2, Rectangle: 3, Text: 4, PushClip: 5, PopClip: 6 };
  const HEADER = 20;
  const decoder = new TextDecoder();

  // Mostly counters for whoever watches the page through window.mahjongDisplay, but ended also
  // steers the code: it stops pointer and key input and keeps the closing notice in place.
  const stats = {
    connected: false,
    ended: false,
    framesReceived: 0,
    framesDrawn: 0,
    textureFetches: 0,
    fps: 0,
    lastFrameNumber: -1,
    lastEvent: null,
  };
  window.mahjongDisplay = { stats };

  // ---- the connection ------------------------------------------------------------------------------

  const scheme = location.protocol === 'https:' ? 'wss' : 'ws';
  const socket = new WebSocket(`${scheme}://${location.host}/socket?token=${encodeURIComponent(token)}`);
  socket.binaryType = 'arraybuffer';
  // Only the newest frame is held, and it stays here after it is drawn, so that a resize or a
  // texture or font that arrives late can draw it again by setting dirty.
  let frame = null;
  let dirty = false;

  // A message sent before the socket opens or after it closes is dropped, not queued; the hello
  // message reports the state as it is on opening.
  function send(message) {
    if (socket.readyState === WebSocket.OPEN) {
      socket.send(JSON.stringify(message));
    }
  }

  socket.onopen = () => {
    stats.connected = true;
    const size = measure();
    send({ t: 'hello', w: size.w, h: size.h, dpr: size.dpr, hidden: document.hidden, focus: document.hasFocus() });
  };

  // Text is a JSON event and is handled at once. Binary data is a frame: it replaces the one
  // before and waits for animate, so several frames between two repaints cost one drawing.
  socket.onmessage = (e) => {
    if (typeof e.data === 'string') {
      let message;
      try {
        message = JSON.parse(e.data);
      } catch (error) {
        console.warn('display: a message from the game could not be read', error);
        return;
      }
      stats.lastEvent = message;
      onEvent(message);
      return;
    }
    frame = new DataView(e.data);
    stats.framesReceived++;
    dirty = true;
  };

  socket.onclose = () => {
    stats.connected = false;
    // After a takeover or stop event the notice already gives the reason, and this more general
    // text must not replace it.
    if (!stats.ended) {
      end('The connection to the game was lost. Reload the page once the game runs again.');
    }
  };

  function onEvent(message) {
    switch (message.t) {
      case 'takeover':
      case 'stopped':
        end(message.message);
        break;
      case 'audio':
        audio.handle(message);
        break;
      case 'open':
        openPage(message.url, !!message.inApp);
        break;
      case 'closeBrowser':
        closeBrowser(false);
        break;
      default:
        console.warn('display: unknown message from the game', message.t);
    }
  }

  // Marks the display as finished and shows why. It neither closes the socket nor stops the
  // repaint loop.
  function end(text) {
    stats.ended = true;
    notice.textContent = text;
    notice.hidden = false;
    canvas.style.opacity = '0.35';
  }

  // ---- screen size ---------------------------------------------------------------------------------

  function measure() {
    // Sizes are in device pixels: a window 1280 wide at a ratio of 1.5 gives a canvas 1920 wide.
    const dpr = window.devicePixelRatio || 1;
    const w = Math.max(1, Math.round(window.innerWidth * dpr));
    const h = Math.max(1, Math.round(window.innerHeight * dpr));
    // Assigning a canvas size wipes its content even when the value is the same, so it is done
    // only on a change and followed by a redraw.
    if (canvas.width !== w || canvas.height !== h) {
      canvas.width = w;
      canvas.height = h;
      dirty = true;
    }
    return { w, h, dpr };
  }

  window.addEventListener('resize', () => {
    const size = measure();
    send({ t: 'resize', w: size.w, h: size.h, dpr: size.dpr });
  });

  // ---- input ---------------------------------------------------------------------------------------

  function position(e) {
    // Turns window coordinates into canvas pixels: on a canvas of 1920 pixels shown 1280 wide, a
    // click 100 from the left edge gives x = 150. The lower bound of 1 avoids dividing by zero
    // while the canvas has no size.
    const r = canvas.getBoundingClientRect();
    return {
      x: (e.clientX - r.left) * (canvas.width / Math.max(1, r.width)),
      y: (e.clientY - r.top) * (canvas.height / Math.max(1, r.height)),
    };
  }

  function pointer(kind) {
    return (e) => {
      if (stats.ended) {
        return;
      }
      const p = position(e);
      // A pen is reported as a mouse; only touch is told apart.
      const type = e.pointerType === 'touch' ? 'touch' : 'mouse';
      if (kind === 'down') {
        // Browsers let sound begin only after the player has acted on the page, so the audio
        // context is resumed from inside the input handler.
        audio.unlock();
        canvas.focus();
        // Capture keeps the moves and the release coming to the canvas when a drag leaves it;
        // otherwise the game could miss the release.
        try {
          canvas.setPointerCapture(e.pointerId);
        } catch {
          // A pointer that already left cannot be captured; its events still come.
        }
      }
      send({ t: 'pointer', e: kind, kind: type, id: e.pointerId, b: e.button, x: p.x, y: p.y });
      e.preventDefault();
    };
  }

  canvas.addEventListener('pointerdown', pointer('down'));
  canvas.addEventListener('pointermove', pointer('move'));
  canvas.addEventListener('pointerup', pointer('up'));
  canvas.addEventListener('pointercancel', pointer('cancel'));
  canvas.addEventListener('contextmenu', (e) => e.preventDefault());

  // The listener is registered as not passive because preventDefault has no effect in a passive
  // one.
  canvas.addEventListener('wheel', (e) => {
    // Notches, as a mouse wheel counts them: pixels and lines are scaled to about one per click.
    const scale = e.deltaMode === 1 ? 1 / 3 : e.deltaMode === 2 ? 1 : 1 / 100;
    // Three lines or 100 pixels make one notch, so a pixel delta of 120 is sent as 1.2.
    send({ t: 'wheel', dx: e.deltaX * scale, dy: e.deltaY * scale });
    e.preventDefault();
  }, { passive: false });

  const browserKeys = new Set(['F5', 'F11', 'F12']);

  function key(kind) {
    return (e) => {
      // Auto-repeat is dropped here, so holding a key sends a single down message.
      if (stats.ended || e.repeat) {
        return;
      }
      // While the in-app web page is open the game gets no keys; Escape or the back key closes
      // that page instead.
      if (!browser.hidden) {
        if (kind === 'down' && (e.code === 'Escape' || e.code === 'BrowserBack')) {
          closeBrowser(true);
          e.preventDefault();
        }
        return;
      }
      // Browser shortcuts return before preventDefault, so reload, full screen and the like keep
      // working.
      if (e.ctrlKey || e.metaKey || e.altKey || browserKeys.has(e.code)) {
        return;
      }
      audio.unlock();
      send({ t: 'key', e: kind, code: e.code });
      e.preventDefault();
    };
  }

  window.addEventListener('keydown', key('down'));
  window.addEventListener('keyup', key('up'));
  window.addEventListener('focus', () => send({ t: 'focus', v: true }));
  window.addEventListener('blur', () => send({ t: 'focus', v: false }));
  document.addEventListener('visibilitychange', () => send({ t: 'visibility', hidden: document.hidden }));

  // ---- textures and fonts ------------------------------------------------------------------------------

  const textures = new Map();

  // Returns the image, or null while it loads or after it failed. The entry is stored before the
  // fetch starts, so drawing the same id again does not fetch twice; a failed texture is not tried
  // again until the page is reloaded.
  function texture(id) {
    let entry = textures.get(id);
    if (entry === undefined) {
      entry = { image: null, failed: false };
      textures.set(id, entry);
      stats.textureFetches++;
      fetch(`/texture/${id}?token=${encodeURIComponent(token)}`)
        .then((r) => (r.ok ? r.blob() : Promise.reject(new Error(`HTTP ${r.status}`))))
        .then((blob) => createImageBitmap(blob))
        .then((image) => {
          entry.image = image;
          dirty = true;
        })
        .catch((error) => {
          entry.failed = true;
          console.warn(`display: texture ${id} could not be loaded`, error);
        });
    }
    return entry.image;
  }

  const fonts = new Map();

  // Never waits for a font: text is drawn in sans-serif until the face has loaded, and setting
  // dirty then repeats the frame with the right one.
  function fontFamily(id) {
    if (id === 0) {
      return 'sans-serif';
    }
    let entry = fonts.get(id);
    if (entry === undefined) {
      entry = { family: `mahjong-font-${id}`, ready: false };
      fonts.set(id, entry);
      const face = new FontFace(entry.family, `url(/font/${id}?token=${encodeURIComponent(token)})`);
      face.load()
        .then((loaded) => {
          document.fonts.add(loaded);
          entry.ready = true;
          dirty = true;
        })
        .catch((error) => console.warn(`display: font ${id} could not be loaded`, error));
    }
    return entry.ready ? `${entry.family}, sans-serif` : 'sans-serif';
  }

  // Tinted copies of texture rectangles, made once per tint (a colour tween makes a few, then stops).
  const tinted = new Map();
  const TINT_CACHE = 512;

  function tintedImage(id, image, sx, sy, sw, sh, r, g, b) {
    const k = `${id}|${sx}|${sy}|${sw}|${sh}|${r}|${g}|${b}`;
    let copy = tinted.get(k);
    if (copy !== undefined) {
      // A Map iterates in insertion order, so taking the entry out and putting it back makes it
      // the newest. The first key is then the one unused for longest, which is what the size check
      // below removes.
      tinted.delete(k);
      tinted.set(k, copy);
      return copy;
    }
    // Source sizes may be fractional but a canvas needs whole pixels, at least one: a width of
    // 10.5 gives a copy 11 wide, with the image stretched to fill it.
    const w = Math.max(1, Math.ceil(sw));
    const h = Math.max(1, Math.ceil(sh));
    copy = new OffscreenCanvas(w, h);
    const c = copy.getContext('2d');
    c.drawImage(image, sx, sy, sw, sh, 0, 0, w, h);
    // Multiplying scales each channel by the tint, so 200 under a tint of 128 becomes about 100.
    // The fill also colours transparent pixels, and drawing the image again with destination-in
    // brings back its original alpha.
    c.globalCompositeOperation = 'multiply';
    c.fillStyle = `rgb(${r},${g},${b})`;
    c.fillRect(0, 0, w, h);
    c.globalCompositeOperation = 'destination-in';
    c.drawImage(image, sx, sy, sw, sh, 0, 0, w, h);
    tinted.set(k, copy);
    if (tinted.size > TINT_CACHE) {
      tinted.delete(tinted.keys().next().value);
    }
    return copy;
  }

  // ---- drawing -------------------------------------------------------------------------------------

  let scaleX = 1;
  let scaleY = 1;
  // The read position in view, shared by the small readers below. Each one moves it past what it
  // read, so the order of the calls must match the order of the fields in the frame.
  let at = 0;
  let view = null;

  const f32 = () => {
    const v = view.getFloat32(at, true);
    at += 4;
    return v;
  };
  const u32 = () => {
    const v = view.getUint32(at, true);
    at += 4;
    return v;
  };
  const u8 = () => view.getUint8(at++);
  const matrix = () => [f32(), f32(), f32(), f32(), f32(), f32()];
  const color = () => [u8(), u8(), u8(), u8()];
  const css = (c) => `rgba(${c[0]},${c[1]},${c[2]},${c[3] / 255})`;

  // Replaces the current transform instead of adding to it. The matrix gives frame coordinates;
  // scaleX and scaleY take them to canvas pixels, and sx and sy let the caller draw in source
  // pixels. With scaleX 2, m[0] = 100 and a source 50 wide, one source pixel covers 4 canvas
  // pixels.
  function transform(m, sx = 1, sy = 1) {
    ctx.setTransform(m[0] * scaleX / sx, m[1] * scaleY / sx, m[2] * scaleX / sy, m[3] * scaleY / sy, m[4] * scaleX, m[5] * scaleY);
  }

  function look(saturation, hue, brightness) {
    const plain = saturation === 1 && hue === 0 && brightness === 1;
    ctx.filter = plain ? 'none' : `saturate(${saturation}) hue-rotate(${hue}deg) brightness(${brightness})`;
  }

  function drawQuad(id, src, m, tint, cut) {
    const image = texture(id);
    // An image still loading is left out of this frame; its arrival sets dirty and the frame is
    // drawn again.
    if (!image) {
      return;
    }
    let [sx, sy, sw, sh] = src;
    if (sw <= 0 || sh <= 0 || tint[3] === 0) {
      return;
    }
    let source = image;
    if (tint[0] !== 255 || tint[1] !== 255 || tint[2] !== 255) {
      // The tinted copy holds just the source rectangle, so from here on the rectangle starts at
      // 0, 0 and has the copy's rounded size.
      source = tintedImage(id, image, sx, sy, sw, sh, tint[0], tint[1], tint[2]);
      sx = 0;
      sy = 0;
      sw = source.width;
      sh = source.height;
    }
    ctx.globalAlpha = tint[3] / 255;
    // Draw in texture pixels: the matrix maps the unit square, so scale it by the source size.
    transform(m, sw, sh);
    // The clip path is given in source pixels, so it must come after the transform, and before the
    // image it limits.
    if (cut) {
      cut(sw, sh);
    }
    ctx.drawImage(source, sx, sy, sw, sh, 0, 0, sw, sh);
  }

  // Returns a function that clips the context to the filled part of an image w by h. The caller
  // must wrap it in save and restore, or the clip would stay for later commands.
  function fillCut(method, origin, clockwise, amount) {
    return (w, h) => {
      ctx.beginPath();
      if (method === 0 || method === 1) {
        const horizontal = method === 0;
        // Origin 0 is left (horizontal) or bottom (vertical); the unit square's y runs down.
        const keepFromStart = horizontal ? origin === 0 : origin === 1;
        if (horizontal) {
          // Filling from the right keeps the far end: with w = 200 and an amount of 0.25 the
          // rectangle runs from 150 to 200.
          ctx.rect(keepFromStart ? 0 : w * (1 - amount), 0, w * amount, h);
        } else {
          ctx.rect(0, keepFromStart ? 0 : h * (1 - amount), w, h * amount);
        }
      } else {
        // For each radial method, the full angle and, per origin, the pivot in the unit square and
        // the start angle. Methods 2, 3 and 4 turn about a corner, the middle of an edge and the
        // centre. Canvas angles grow clockwise because y runs down, so -PI / 2 points up.
        const radial = {
          2: { total: Math.PI / 2, starts: [[0, 1, -Math.PI / 2], [0, 0, 0], [1, 0, Math.PI / 2], [1, 1, Math.PI]] },
          3: { total: Math.PI, starts: [[0.5, 1, Math.PI], [0, 0.5, -Math.PI / 2], [0.5, 0, 0], [1, 0.5, Math.PI / 2]] },
          4: { total: 2 * Math.PI, starts: [[0.5, 0.5, Math.PI / 2], [0.5, 0.5, 0], [0.5, 0.5, -Math.PI / 2], [0.5, 0.5, Math.PI]] },
        }[method];
        // An unknown method returns before clip, so the image is drawn whole.
        if (!radial) {
          return;
        }
        const [cx, cy, start] = radial.starts[origin & 3];
        // Anticlockwise fills begin at the far end of the range. Method 2, origin 0, amount 0.5
        // covers -PI / 2 to -PI / 4 clockwise, and 0 back to -PI / 4 anticlockwise. A full circle
        // ends where it starts and needs no shift.
        const from = clockwise ? start : start + (method === 4 ? 0 : radial.total);
        const sweep = radial.total * amount;
        // Both axes are scaled alike so the pie's angles hold on non-square images.
        ctx.save();
        ctx.scale(w, h);
        ctx.moveTo(cx, cy);
        // A radius of 2 is longer than the unit square's diagonal (about 1.41), so the pie reaches
        // past the farthest corner from any pivot.
        ctx.arc(cx, cy, 2, from, clockwise ? from + sweep : from - sweep, !clockwise);
        ctx.closePath();
        // The path is not part of the saved state: restore drops the scaling, while the pie stays
        // in place for clip.
        ctx.restore();
      }
      ctx.clip();
    };
  }

  function drawText(m, c, size, lineHeight, font, anchor, text) {
    if (c[3] === 0 || text.length === 0) {
      return;
    }
    ctx.globalAlpha = 1;
    transform(m);
    ctx.fillStyle = css(c);
    ctx.font = `${size}px ${fontFamily(font)}`;
    // The anchor counts through a 3 by 3 grid row by row: 5 is column 2 (right), row 1 (middle).
    const column = anchor % 3;
    const row = Math.floor(anchor / 3);
    ctx.textAlign = column === 0 ? 'left' : column === 1 ? 'center' : 'right';
    ctx.textBaseline = 'alphabetic';
    const lines = text.split('\n');
    const metrics = ctx.measureText('Hg');
    // fillText places the baseline, while y is the top of a line, so the font's ascent is added.
    // Where the browser gives none, 0.8 of the size is used.
    const ascent = metrics.fontBoundingBoxAscent || size * 0.8;
    const block = lines.length * lineHeight;
    // Moves the whole block against the anchor point: two lines of height 30 start at 0, -30 or
    // -60 for the top, middle and bottom rows.
    let y = row === 0 ? 0 : row === 1 ? -block / 2 : -block;
    for (const line of lines) {
      ctx.fillText(line, 0, y + ascent);
      y += lineHeight;
    }
  }

  function draw(data) {
    view = data;
    // A frame shorter than its header, or whose first byte is not 1, is ignored and the canvas
    // keeps its picture.
    if (view.byteLength < HEADER || view.getUint8(0) !== 1) {
      return;
    }
    stats.lastFrameNumber = view.getUint32(4, true);
    const width = view.getUint16(8, true);
    const height = view.getUint16(10, true);
    // A frame may have been made for another canvas size, for instance just after a resize; it is
    // stretched to fit until one of the new size comes.
    scaleX = width > 0 ? canvas.width / width : 1;
    scaleY = height > 0 ? canvas.height / height : 1;
    at = 12;
    const clear = color();
    const count = view.getUint32(16, true);
    at = HEADER;
    // Clearing must cover the whole canvas at full opacity, whatever transform, alpha or filter
    // was set before.
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.filter = 'none';
    ctx.fillStyle = `rgb(${clear[0]},${clear[1]},${clear[2]})`;
    ctx.fillRect(0, 0, canvas.width, canvas.height);
    let clips = 0;
    for (let i = 0; i < count && at < view.byteLength; i++) {
      const op = u8();
      switch (op) {
        case Op.Sprite: {
          // All fields are read before anything is drawn, so a quad that is skipped still leaves
          // the read position at the next command.
          const id = u32();
          const src = [f32(), f32(), f32(), f32()];
          const m = matrix();
          const tint = color();
          const saturation = f32();
          const hue = f32();
          const brightness = f32();
          ctx.save();
          look(saturation, hue, brightness);
          drawQuad(id, src, m, tint, null);
          ctx.restore();
          break;
        }
        case Op.FilledImage: {
          const id = u32();
          const src = [f32(), f32(), f32(), f32()];
          const m = matrix();
          const tint = color();
          const method = u8();
          const origin = u8();
          const clockwise = u8() === 1;
          // One byte is passed over: with the three before it, it fills four bytes ahead of the
          // amount.
          at++;
          const amount = f32();
          if (amount > 0) {
            ctx.save();
            drawQuad(id, src, m, tint, amount >= 1 ? null : fillCut(method, origin, clockwise, amount));
            ctx.restore();
          }
          break;
        }
        case Op.Rectangle: {
          const m = matrix();
          const c = color();
          ctx.globalAlpha = 1;
          transform(m);
          ctx.fillStyle = css(c);
          ctx.fillRect(0, 0, 1, 1);
          break;
        }
        case Op.Text: {
          const m = matrix();
          const c = color();
          const size = f32();
          const lineHeight = f32();
          const font = view.getUint16(at, true);
          const anchor = view.getUint8(at + 2);
          // Two bytes of font id, one of anchor and one that is not read.
          at += 4;
          const length = u32();
          // The length counts encoded bytes, not characters, and the view may begin inside its
          // buffer, hence byteOffset.
          const text = decoder.decode(new Uint8Array(view.buffer, view.byteOffset + at, length));
          at += length;
          drawText(m, c, size, lineHeight, font, anchor, text);
          break;
        }
        case Op.PushClip: {
          const m = matrix();
          // This save stays open so that the clip holds for the commands that follow, until
          // PopClip restores it. Nested clips intersect.
          ctx.save();
          transform(m);
          ctx.beginPath();
          ctx.rect(0, 0, 1, 1);
          ctx.clip();
          clips++;
          break;
        }
        case Op.PopClip:
          // A pop without a push is ignored, which keeps the count equal to the saves still open.
          if (clips > 0) {
            ctx.restore();
            clips--;
          }
          break;
        default:
          console.warn(`display: unknown draw command ${op}; the rest of the frame is skipped`);
          // The length of an unknown command is not known, so the next one cannot be found; this
          // ends the loop.
          i = count;
      }
    }
    // Clips left open by the frame, or by a skipped rest, would otherwise limit the next frame
    // too.
    while (clips-- > 0) {
      ctx.restore();
    }
    ctx.setTransform(1, 0, 0, 1, 0, 0);
  }

  const drawTimes = [];

  function animate(now) {
    // Runs at each repaint but draws only when something changed. The fps figure is the number of
    // drawings in the last 1000 ms, so a still picture falls to 0.
    if (dirty && frame) {
      dirty = false;
      draw(frame);
      stats.framesDrawn++;
      drawTimes.push(now);
    }
    while (drawTimes.length > 0 && now - drawTimes[0] > 1000) {
      drawTimes.shift();
    }
    stats.fps = drawTimes.length;
    requestAnimationFrame(animate);
  }

  requestAnimationFrame(animate);

  // ---- sound -------------------------------------------------------------------------------------------

  const audio = (() => {
    let context = null;
    let master = null;
    const clips = new Map();
    const sources = new Map();

    // Creates the context and the master gain at first use, and gives null where the browser has
    // no Web Audio.
    function ensure() {
      if (!context) {
        const Context = window.AudioContext || window.webkitAudioContext;
        if (!Context) {
          return null;
        }
        context = new Context();
        master = context.createGain();
        master.connect(context.destination);
      }
      return context;
    }

    // Keeps the promise rather than the buffer, so sounds started while a clip loads share one
    // fetch. A failure resolves to null and is kept, leaving that clip silent.
    function clip(id) {
      let entry = clips.get(id);
      if (entry === undefined) {
        entry = fetch(`/audio/${id}?token=${encodeURIComponent(token)}`)
          .then((r) => (r.ok ? r.arrayBuffer() : Promise.reject(new Error(`HTTP ${r.status}`))))
          .then((bytes) => ensure().decodeAudioData(bytes))
          .catch((error) => {
            console.warn(`display: sound ${id} could not be loaded`, error);
            return null;
          });
        clips.set(id, entry);
      }
      return entry;
    }

    function stop(source) {
      const playing = sources.get(source);
      if (playing) {
        sources.delete(source);
        // A clip may still be loading; the flag tells the callback in play not to start it once it
        // arrives.
        playing.stopped = true;
        if (playing.node) {
          try {
            playing.node.stop();
          } catch {
            // Already ended.
          }
          playing.node.disconnect();
        }
      }
    }

    function start(playing, offset) {
      // A buffer source node can be started only once, so resuming after a pause needs a new one.
      const node = context.createBufferSource();
      node.buffer = playing.buffer;
      node.loop = playing.loop;
      node.playbackRate.value = playing.pitch;
      node.connect(playing.gain);
      node.onended = () => {
        if (playing.node === node && !playing.loop && !playing.paused) {
          sources.delete(playing.source);
        }
      };
      playing.node = node;
      // Dated back so that the elapsed time multiplied by the pitch gives the position in the
      // clip. At time 10 with offset 3 and pitch 1.5 it is 8; two seconds later, (12 - 8) * 1.5 =
      // 6.
      playing.startedAt = context.currentTime - offset / playing.pitch;
      // A looping sound's position can pass the clip's end: 7 seconds into a 3-second clip starts
      // at 1.
      node.start(0, offset % playing.buffer.duration);
    }

    function play(m) {
      if (!ensure()) {
        return;
      }
      // A source plays one sound at a time, so the earlier one ends first.
      stop(m.source);
      const gain = context.createGain();
      // A volume of 0 is kept and only a missing one becomes 1. A pitch of 0 does become 1, since
      // start divides by it.
      gain.gain.value = m.volume ?? 1;
      gain.connect(master);
      const playing = {
        source: m.source, buffer: null, node: null, gain, loop: !!m.loop, pitch: m.pitch || 1,
        paused: false, stopped: false, startedAt: 0, offset: 0,
      };
      sources.set(m.source, playing);
      clip(m.clip).then((buffer) => {
        if (!buffer || playing.stopped) {
          return;
        }
        playing.buffer = buffer;
        // If the sound was paused while loading, only the buffer is stored, and the resume
        // operation starts it.
        if (!playing.paused) {
          start(playing, m.time || 0);
        }
      });
    }

    return {
      unlock() {
        if (ensure() && context.state === 'suspended') {
          context.resume().catch(() => {});
        }
      },
      handle(m) {
        const playing = sources.get(m.source);
        switch (m.op) {
          case 'play':
            play(m);
            break;
          case 'stop':
            stop(m.source);
            break;
          case 'pause':
            if (playing && !playing.paused) {
              playing.paused = true;
              if (playing.node) {
                // Stores the position in seconds of the clip, which start takes as its offset on
                // resume.
                playing.offset = (context.currentTime - playing.startedAt) * playing.pitch;
                playing.node.onended = null;
                playing.node.stop();
                playing.node = null;
              }
            }
            break;
          case 'resume':
            if (playing && playing.paused) {
              playing.paused = false;
              // Without a buffer the clip is still loading; clearing paused is enough, as play
              // starts it on arrival.
              if (playing.buffer) {
                start(playing, playing.offset);
              }
            }
            break;
          case 'volume':
            // The gain node exists from the moment play is called, so the volume can change while
            // the clip loads or is paused.
            if (playing) {
              playing.gain.gain.value = m.volume;
            }
            break;
          case 'pitch':
            if (playing) {
              playing.pitch = m.pitch || 1;
              if (playing.node) {
                playing.node.playbackRate.value = playing.pitch;
              }
            }
            break;
          case 'listener':
            // The master gain sits behind every sound's own gain, so the two volumes multiply.
            if (ensure()) {
              master.gain.value = m.volume;
            }
            break;
          default:
            console.warn('display: unknown sound operation', m.op);
        }
      },
    };
  })();

  // ---- web pages -------------------------------------------------------------------------------------

  function safeAddress(url, allowMail) {
    // Gives the normalised address, or null for a scheme not listed here. Relative text makes the
    // URL constructor throw and is refused as well.
    try {
      const u = new URL(url);
      return u.protocol === 'http:' || u.protocol === 'https:' || (allowMail && u.protocol === 'mailto:') ? u.href : null;
    } catch {
      return null;
    }
  }

  function openPage(url, inApp) {
    const address = safeAddress(url, !inApp);
    if (!address) {
      console.warn('display: refused to open', url);
      send({ t: 'browser', e: 'error', detail: 'refused address' });
      return;
    }
    if (inApp) {
      browserAddress.textContent = address;
      browserFrame.src = address;
      browser.hidden = false;
      return;
    }
    const opened = window.open(address, '_blank', 'noopener,noreferrer');
    if (!opened) {
      // A blocked pop-up: let the player open it with a click of their own.
      notice.replaceChildren('The game wants to open a web page: ');
      const link = document.createElement('a');
      link.href = address;
      link.target = '_blank';
      link.rel = 'noopener noreferrer';
      link.textContent = address;
      link.onclick = () => {
        notice.hidden = true;
      };
      notice.append(link);
      notice.hidden = false;
      setTimeout(() => {
        // The notice is shared with end, whose text must stay once the game is over.
        if (!stats.ended) {
          notice.hidden = true;
        }
      }, 10000);
    }
  }

  // Tells the game only when the player closed the page; a close the game itself asked for is not
  // reported back.
  function closeBrowser(byPlayer) {
    if (browser.hidden) {
      return;
    }
    browser.hidden = true;
    browserFrame.src = 'about:blank';
    if (byPlayer) {
      send({ t: 'browser', e: 'closed' });
    }
    canvas.focus();
  }

  document.getElementById('browser-back').addEventListener('click', () => closeBrowser(true));
  browserFrame.addEventListener('load', () => {
    // Closing loads about:blank, which raises load again; that one is not reported as a page.
    if (!browser.hidden && browserFrame.src !== 'about:blank') {
      send({ t: 'browser', e: 'loaded' });
    }
  });
})();
